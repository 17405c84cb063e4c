namespace Knotfall.SoundForge.Synth;

/// <summary>
/// A phase-accumulating oscillator: the frequency may change every sample (sweeps, vibrato) without
/// jumps in the waveform. The saw and square use polyBLEP edges so high notes do not fizz.
/// </summary>
public sealed class Oscillator
{
    private readonly int _sampleRate;
    private double _phase;

    public Oscillator(int sampleRate, double phase = 0)
    {
        _sampleRate = sampleRate;
        _phase = phase - Math.Floor(phase);
    }

    public float Sine(double frequency) => (float)Math.Sin(2 * Math.PI * Advance(frequency));

    public float Triangle(double frequency)
    {
        var p = Advance(frequency);
        return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);
    }

    public float Saw(double frequency)
    {
        var dt = frequency / _sampleRate;
        var p = Advance(frequency);
        return (float)(2 * p - 1 - Blep(p, dt));
    }

    public float Square(double frequency)
    {
        var dt = frequency / _sampleRate;
        var p = Advance(frequency);
        var v = p < 0.5 ? 1.0 : -1.0;
        v += Blep(p, dt);
        v -= Blep((p + 0.5) % 1.0, dt);
        return (float)v;
    }

    /// <summary>Returns the phase for this sample in [0, 1) and steps it on.</summary>
    private double Advance(double frequency)
    {
        var p = _phase;
        _phase += frequency / _sampleRate;
        _phase -= Math.Floor(_phase);
        return p;
    }

    private static double Blep(double p, double dt)
    {
        if (dt <= 0) return 0;
        if (p < dt) { var x = p / dt; return x + x - x * x - 1; }
        if (p > 1 - dt) { var x = (p - 1) / dt; return x * x + x + x + 1; }
        return 0;
    }

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double NoteHz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
}
