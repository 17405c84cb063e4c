namespace Knotfall.SoundForge.Synth;

/// <summary>Amplitude shapes over time (seconds from the note's start).</summary>
public static class Envelope
{
    /// <summary>Linear attack to 1, then exponential decay with time constant <paramref name="decay"/>.</summary>
    public static float Percussive(double t, double attack, double decay)
    {
        if (t < 0) return 0;
        if (t < attack) return (float)(t / attack);
        return (float)Math.Exp(-(t - attack) / decay);
    }

    /// <summary>
    /// Attack, decay to sustain, held until <paramref name="gate"/>, then release; the curves are raised-cosine
    /// so pads fade in and out without corners.
    /// </summary>
    public static float Adsr(double t, double attack, double decay, double sustain, double gate, double release)
    {
        if (t < 0) return 0;
        double level;
        if (t < attack) level = Smooth(t / attack);
        else if (t < attack + decay) level = 1 - (1 - sustain) * Smooth((t - attack) / decay);
        else level = sustain;
        if (t < gate) return (float)level;
        var held = Adsr(gate, attack, decay, sustain, double.MaxValue, release);
        var r = (t - gate) / release;
        return r >= 1 ? 0f : (float)(held * (1 - Smooth(r)));
    }

    /// <summary>A short fade applied to both ends of a clip so it never starts or stops on a step.</summary>
    public static void FadeEdges(float[] samples, int sampleRate, double fadeIn, double fadeOut)
    {
        var inLen = Math.Min(samples.Length, (int)(fadeIn * sampleRate));
        for (var i = 0; i < inLen; i++) samples[i] *= (float)Smooth(i / (double)inLen);
        var outLen = Math.Min(samples.Length, (int)(fadeOut * sampleRate));
        for (var i = 0; i < outLen; i++) samples[samples.Length - 1 - i] *= (float)Smooth(i / (double)outLen);
    }

    /// <summary>0 to 1 along half a cosine.</summary>
    public static double Smooth(double x) => x <= 0 ? 0 : x >= 1 ? 1 : 0.5 - 0.5 * Math.Cos(Math.PI * x);
}
