namespace Knotfall.SoundForge.Synth;

/// <summary>
/// A mono buffer that parts are summed into. A looping track wraps anything that runs past its end
/// back onto its start, so note tails of the last bar ring on into the first and the seam is seamless.
/// </summary>
public sealed class Track
{
    public Track(int sampleRate, double seconds, bool loop = false)
    {
        SampleRate = sampleRate;
        Samples = new float[(int)Math.Round(seconds * sampleRate)];
        Loop = loop;
    }

    public int SampleRate { get; }
    public float[] Samples { get; private set; }
    public bool Loop { get; }
    public int Length => Samples.Length;

    /// <summary>Sums <paramref name="part"/> in from <paramref name="startSeconds"/>; a one-shot track grows to fit.</summary>
    public void Add(ReadOnlySpan<float> part, double startSeconds, float gain = 1f)
    {
        var start = (int)Math.Round(startSeconds * SampleRate);
        if (Loop)
        {
            var len = Samples.Length;
            for (var i = 0; i < part.Length; i++)
                Samples[(((start + i) % len) + len) % len] += part[i] * gain;
            return;
        }
        if (start + part.Length > Samples.Length)
        {
            var grown = Samples;
            Array.Resize(ref grown, start + part.Length);
            Samples = grown;
        }
        for (var i = 0; i < part.Length; i++) Samples[start + i] += part[i] * gain;
    }

    public float Peak()
    {
        var peak = 0f;
        foreach (var s in Samples) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    public double Rms()
    {
        if (Samples.Length == 0) return 0;
        double sum = 0;
        foreach (var s in Samples) sum += (double)s * s;
        return Math.Sqrt(sum / Samples.Length);
    }

    /// <summary>Scales the whole track so its highest peak sits at <paramref name="peakDb"/> dBFS.</summary>
    public void NormalizePeak(double peakDb) => Scale(DbToGain(peakDb) / Math.Max(Peak(), 1e-9));

    /// <summary>Scales towards <paramref name="rmsDb"/> dBFS RMS, but never lets a peak rise above <paramref name="ceilingDb"/>.</summary>
    public void NormalizeRms(double rmsDb, double ceilingDb)
    {
        var byRms = DbToGain(rmsDb) / Math.Max(Rms(), 1e-9);
        var byPeak = DbToGain(ceilingDb) / Math.Max(Peak(), 1e-9);
        Scale(Math.Min(byRms, byPeak));
    }

    public void Scale(double gain)
    {
        for (var i = 0; i < Samples.Length; i++) Samples[i] = (float)(Samples[i] * gain);
    }

    public static double DbToGain(double db) => Math.Pow(10, db / 20);
}
