namespace Knotfall.SoundForge.Synth;

/// <summary>
/// A biquad (RBJ cookbook) for low-pass, high-pass and band-pass shaping. The cutoff can be moved
/// between samples for sweeps; the state carries over so the output stays smooth.
/// </summary>
public sealed class Filter
{
    private readonly int _sampleRate;
    private readonly FilterKind _kind;
    private double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    public Filter(int sampleRate, FilterKind kind, double frequency, double q = 0.7071)
    {
        _sampleRate = sampleRate;
        _kind = kind;
        Tune(frequency, q);
    }

    public void Tune(double frequency, double q = 0.7071)
    {
        var f = Math.Clamp(frequency, 10, _sampleRate * 0.45);
        var w = 2 * Math.PI * f / _sampleRate;
        var cos = Math.Cos(w);
        var alpha = Math.Sin(w) / (2 * q);
        double b0, b1, b2;
        switch (_kind)
        {
            case FilterKind.LowPass: b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0; break;
            case FilterKind.HighPass: b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0; break;
            default: b0 = alpha; b1 = 0; b2 = -alpha; break; // band-pass, 0 dB peak
        }
        var a0 = 1 + alpha;
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0;
        _a1 = -2 * cos / a0; _a2 = (1 - alpha) / a0;
    }

    public float Process(float x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x;
        _y2 = _y1; _y1 = y;
        return (float)y;
    }

    public void ProcessInPlace(float[] samples)
    {
        for (var i = 0; i < samples.Length; i++) samples[i] = Process(samples[i]);
    }
}
