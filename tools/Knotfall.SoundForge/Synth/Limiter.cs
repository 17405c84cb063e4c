namespace Knotfall.SoundForge.Synth;

/// <summary>
/// A look-ahead peak limiter: the gain dips smoothly just before a peak would pass the ceiling and
/// recovers slowly after it, so loud moments are tamed without the buzz of clipping. On a loop the
/// look-ahead and the recovery both run across the seam.
/// </summary>
public static class Limiter
{
    public static void Apply(float[] samples, int rate, double ceilingDb, bool loop, double lookAheadSeconds = 0.004, double releaseSeconds = 0.15)
    {
        var n = samples.Length;
        if (n == 0) return;
        var ceiling = (float)Track.DbToGain(ceilingDb);
        var window = Math.Max(1, (int)(lookAheadSeconds * rate));

        var need = new float[n];
        for (var i = 0; i < n; i++)
        {
            var a = Math.Abs(samples[i]);
            need[i] = a > ceiling ? ceiling / a : 1f;
        }

        // The lowest need over the next window, then averaged over the previous window: the averaged
        // gain at any sample never exceeds what that sample needs, and it ramps in over the look-ahead.
        var lowest = new float[n];
        for (var k = 0; k < n; k++)
        {
            var m = 1f;
            for (var j = 0; j < window; j++) m = Math.Min(m, need[At(k + j, n, loop)]);
            lowest[k] = m;
        }
        var gain = new float[n];
        double sum = 0;
        for (var j = 0; j < window; j++) sum += lowest[At(-j, n, loop)];
        for (var i = 0; i < n; i++)
        {
            if (i > 0) sum += lowest[i] - lowest[At(i - window, n, loop)];
            gain[i] = (float)(sum / window);
        }

        var recover = 1 - Math.Exp(-1 / (releaseSeconds * rate));
        var g = 1.0;
        for (var lap = 0; lap < (loop ? 2 : 1); lap++)
            for (var i = 0; i < n; i++)
            {
                g = Math.Min(gain[i], g + (1 - g) * recover);
                if (lap == (loop ? 1 : 0)) samples[i] = (float)(samples[i] * g);
            }
        // Rounding can leave a hair over; the ceiling is a promise.
        for (var i = 0; i < n; i++) samples[i] = Math.Clamp(samples[i], -ceiling, ceiling);
    }

    /// <summary>Index <paramref name="i"/> wrapped round a loop, or held at the ends of a one-shot.</summary>
    private static int At(int i, int n, bool loop) => loop ? ((i % n) + n) % n : Math.Clamp(i, 0, n - 1);
}
