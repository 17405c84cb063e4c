using Knotfall.SoundForge.Synth;

namespace Knotfall.SoundForge.Recipes;

/// <summary>The short play sounds: pop, snip, thud, crack, whoosh and clink.</summary>
public static class EffectRecipes
{
    /// <summary>A soft bubbly pop: a sine that jumps up in pitch as it dies away, with a breath of noise on the front.</summary>
    public static float[] Pop(int rate)
    {
        var osc = new Oscillator(rate);
        var overtone = new Oscillator(rate);
        var noise = new Noise(101);
        var air = new Filter(rate, FilterKind.BandPass, 2400, 1.2);
        var pop = Tone.Render(rate, 0.15, (_, t) =>
        {
            var sweep = 1 - Math.Exp(-t / 0.018);
            var hz = 300 + 560 * sweep;
            var body = osc.Sine(hz) * Envelope.Percussive(t, 0.002, 0.032);
            var ring = overtone.Sine(hz * 2.02) * Envelope.Percussive(t, 0.002, 0.014) * 0.25;
            var puff = air.Process(noise.Next()) * Envelope.Percussive(t, 0.0005, 0.004) * 0.6;
            return (float)(body + ring + puff);
        });
        return Finish(pop, rate);
    }

    /// <summary>A snip: a bright click of the blades, then a short hiss of filtered noise.</summary>
    public static float[] Cut(int rate)
    {
        var noise = new Noise(202);
        var hiss = new Filter(rate, FilterKind.HighPass, 2800, 0.8);
        var edge = new Filter(rate, FilterKind.BandPass, 6200, 1.4);
        var click = new Oscillator(rate);
        var snip = Tone.Render(rate, 0.12, (_, t) =>
        {
            var n = edge.Process(hiss.Process(noise.Next()));
            var burst = n * Envelope.Percussive(t, 0.001, 0.022) * 1.6;
            var tick = click.Sine(7400 - 2000 * t / 0.12) * Envelope.Percussive(t, 0.0003, 0.0025);
            return (float)(burst + tick * 0.8);
        });
        return Finish(snip, rate);
    }

    /// <summary>A soft thud: a low sine falling in pitch under a muffled knock.</summary>
    public static float[] Land(int rate)
    {
        var body = new Oscillator(rate);
        var knock = new Oscillator(rate);
        var noise = new Noise(303);
        var muffle = new Filter(rate, FilterKind.LowPass, 500, 0.7);
        var thud = Tone.Render(rate, 0.2, (_, t) =>
        {
            var hz = 55 + 95 * Math.Exp(-t / 0.04);
            var low = body.Sine(hz) * Envelope.Percussive(t, 0.003, 0.055);
            var wood = knock.Sine(310) * Envelope.Percussive(t, 0.001, 0.018) * 0.35;
            var dust = muffle.Process(noise.Next()) * Envelope.Percussive(t, 0.001, 0.02) * 0.8;
            return (float)(low + wood + dust);
        });
        return Finish(thud, rate);
    }

    /// <summary>A crack: a dry split of noise ringing a pair of woody resonances, with a few splinters after it.</summary>
    public static float[] BoxBreak(int rate)
    {
        var noise = new Noise(404);
        var track = new Track(rate, 0.3);
        (double At, double Level)[] splits = [(0, 1), (0.035, 0.45), (0.08, 0.3), (0.14, 0.18)];
        foreach (var (at, level) in splits)
        {
            var lowWood = new Filter(rate, FilterKind.BandPass, 420 + 60 * at, 7);
            var highWood = new Filter(rate, FilterKind.BandPass, 1150 - 200 * at, 5);
            var snap = new Filter(rate, FilterKind.HighPass, 1800, 0.7);
            var part = Tone.Render(rate, 0.3 - at, (_, t) =>
            {
                var n = noise.Next();
                var excite = n * Envelope.Percussive(t, 0.0005, 0.012);
                var wood = lowWood.Process(excite) * 3.5 + highWood.Process(excite) * 2.2;
                var dry = snap.Process(n) * Envelope.Percussive(t, 0.0003, 0.006);
                return (float)((wood + dry) * level);
            });
            track.Add(part, at);
        }
        return Finish(track.Samples[..(int)(0.3 * rate)], rate);
    }

    /// <summary>A whoosh: noise through a band that sweeps upward while it swells and fades.</summary>
    public static float[] FinishShoot(int rate)
    {
        const double LENGTH = 0.6;
        var noise = new Noise(505);
        var band = new Filter(rate, FilterKind.BandPass, 400, 1.6);
        var body = new Filter(rate, FilterKind.LowPass, 900, 0.7);
        var whoosh = Tone.Render(rate, LENGTH, (_, t) =>
        {
            var x = t / LENGTH;
            band.Tune(400 * Math.Pow(9, x), 1.6);
            var n = noise.Next();
            var swell = Envelope.Smooth(x / 0.45) * (1 - Envelope.Smooth((x - 0.45) / 0.55));
            return (float)((band.Process(n) * 1.2 + body.Process(n) * 0.3) * swell);
        });
        return Finish(whoosh, rate);
    }

    /// <summary>
    /// A soft clink of steel: a few inharmonic partials, the high ones dying first, struck by a tiny
    /// tick of noise. It answers a swipe across a chain, which cannot be cut.
    /// </summary>
    public static float[] Clink(int rate)
    {
        (double Hz, double Level, double Decay)[] partials = [(1870, 1.0, 0.05), (3410, 0.55, 0.032), (5120, 0.3, 0.02), (7330, 0.16, 0.012)];
        var oscillators = partials.Select(_ => new Oscillator(rate)).ToArray();
        var noise = new Noise(606);
        var tick = new Filter(rate, FilterKind.HighPass, 4000, 0.8);
        var clink = Tone.Render(rate, 0.18, (_, t) =>
        {
            var ring = 0.0;
            for (var i = 0; i < partials.Length; i++)
                ring += oscillators[i].Sine(partials[i].Hz) * partials[i].Level * Envelope.Percussive(t, 0.0008, partials[i].Decay);
            var strike = tick.Process(noise.Next()) * Envelope.Percussive(t, 0.0002, 0.002) * 0.5;
            return (float)(ring + strike);
        });
        return Finish(clink, rate);
    }

    /// <summary>Every effect ends the same way: no step at either end, peaks at -3 dBFS.</summary>
    internal static float[] Finish(float[] samples, int rate)
    {
        Envelope.FadeEdges(samples, rate, 0.0005, 0.01);
        var track = new Track(rate, 0);
        track.Add(samples, 0);
        track.NormalizePeak(-3);
        return track.Samples;
    }
}
