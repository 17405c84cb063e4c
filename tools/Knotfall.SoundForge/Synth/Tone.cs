namespace Knotfall.SoundForge.Synth;

/// <summary>Ready-made instrument voices built from the oscillators, envelopes and filters.</summary>
public static class Tone
{
    /// <summary>Fills <paramref name="seconds"/> of samples from a per-sample function of (index, time).</summary>
    public static float[] Render(int rate, double seconds, Func<int, double, float> sample)
    {
        var result = new float[(int)Math.Round(seconds * rate)];
        for (var i = 0; i < result.Length; i++) result[i] = sample(i, i / (double)rate);
        return result;
    }

    /// <summary>
    /// A soft plucked string: harmonics that fall off with their number and die away faster the higher
    /// they are, so the note starts bright and mellows as it rings.
    /// </summary>
    public static float[] Pluck(int rate, double hz, double seconds, double decay, int harmonics = 8)
    {
        var oscs = new Oscillator[harmonics];
        for (var k = 0; k < harmonics; k++) oscs[k] = new Oscillator(rate);
        return Render(rate, seconds, (_, t) =>
        {
            double sum = 0;
            for (var k = 0; k < harmonics; k++)
            {
                var n = k + 1;
                var f = hz * n;
                if (f > rate * 0.45) break;
                var amp = 1.0 / Math.Pow(n, 1.6) * Envelope.Percussive(t, 0.004, decay / (1 + 0.7 * k));
                sum += amp * oscs[k].Sine(f);
            }
            return (float)(sum * 0.6);
        });
    }

    /// <summary>A bell-like tone: near-harmonic partials, each with its own decay.</summary>
    public static float[] Bell(int rate, double hz, double seconds, double decay, double brightness = 0.5)
    {
        double[] ratios = [1, 2, 3, 4.2];
        double[] amps = [1, 0.5 * brightness, 0.25 * brightness, 0.12 * brightness];
        return Partials(rate, hz, seconds, decay, ratios, amps, 0.003);
    }

    /// <summary>A metal chime: the inharmonic partials of a struck bar.</summary>
    public static float[] Chime(int rate, double hz, double seconds, double decay)
    {
        double[] ratios = [1, 2.756, 5.404, 8.933];
        double[] amps = [1, 0.45, 0.22, 0.1];
        return Partials(rate, hz, seconds, decay, ratios, amps, 0.002);
    }

    /// <summary>
    /// A warm pad note: two slightly detuned saws and a triangle an octave down through a low-pass,
    /// with slow swells so chords fade into one another.
    /// </summary>
    public static float[] Pad(int rate, double hz, double gate, double release, double cutoff, double detuneCents = 7)
    {
        var up = Math.Pow(2, detuneCents / 1200);
        var a = new Oscillator(rate, 0.0);
        var b = new Oscillator(rate, 0.37);
        var sub = new Oscillator(rate, 0.61);
        var lp1 = new Filter(rate, FilterKind.LowPass, cutoff, 0.6);
        var lp2 = new Filter(rate, FilterKind.LowPass, cutoff, 0.6);
        return Render(rate, gate + release, (_, t) =>
        {
            var raw = 0.5 * a.Saw(hz * up) + 0.5 * b.Saw(hz / up) + 0.6 * sub.Triangle(hz / 2);
            var env = Envelope.Adsr(t, 0.9, 0.8, 0.8, gate, release);
            return lp2.Process(lp1.Process((float)raw)) * env * 0.35f;
        });
    }

    /// <summary>A round, soft bass: a sine with a little triangle for body.</summary>
    public static float[] Bass(int rate, double hz, double gate, double release)
    {
        var s = new Oscillator(rate);
        var tr = new Oscillator(rate);
        return Render(rate, gate + release, (_, t) =>
            (float)(0.8 * s.Sine(hz) + 0.2 * tr.Triangle(hz)) * Envelope.Adsr(t, 0.06, 0.5, 0.7, gate, release) * 0.5f);
    }

    private static float[] Partials(int rate, double hz, double seconds, double decay, double[] ratios, double[] amps, double attack)
    {
        var oscs = ratios.Select(_ => new Oscillator(rate)).ToArray();
        return Render(rate, seconds, (_, t) =>
        {
            double sum = 0;
            for (var k = 0; k < ratios.Length; k++)
            {
                var f = hz * ratios[k];
                if (f > rate * 0.45) continue;
                sum += amps[k] * Envelope.Percussive(t, attack, decay / (1 + k)) * oscs[k].Sine(f);
            }
            return (float)(sum * 0.6);
        });
    }
}
