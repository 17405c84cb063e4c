namespace Knotfall.SoundForge.Synth;

/// <summary>
/// A soft feedback echo that darkens with every repeat. On a loop it runs round twice and keeps the
/// second lap, so the echoes of the last bar already sound over the first and the loop has no seam.
/// </summary>
public static class Echo
{
    public static void Apply(float[] samples, int rate, double delaySeconds, double feedback, double wet, double darkenHz, bool loop)
    {
        var line = new float[Math.Max(1, (int)Math.Round(delaySeconds * rate))];
        var tone = new Filter(rate, FilterKind.LowPass, darkenHz);
        var idx = 0;
        var laps = loop ? 2 : 1;
        for (var lap = 0; lap < laps; lap++)
        {
            var write = lap == laps - 1;
            for (var i = 0; i < samples.Length; i++)
            {
                var x = samples[i];
                var echoed = tone.Process(line[idx]);
                line[idx] = (float)(x + feedback * echoed);
                idx = (idx + 1) % line.Length;
                if (write) samples[i] = (float)(x + wet * echoed);
            }
        }
    }
}
