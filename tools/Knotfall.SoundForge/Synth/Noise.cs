namespace Knotfall.SoundForge.Synth;

/// <summary>
/// Seeded white noise (xorshift64*). The same seed always gives the same stream on every machine,
/// so rebuilt clips come out byte for byte the same.
/// </summary>
public sealed class Noise
{
    private ulong _state;

    public Noise(ulong seed) => _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    /// <summary>Uniform in [0, 1).</summary>
    public double NextUnit()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return ((_state * 0x2545F4914F6CDD1DUL) >> 11) * (1.0 / (1UL << 53));
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public float Next() => (float)(NextUnit() * 2 - 1);

    public double Range(double min, double max) => min + (max - min) * NextUnit();

    public float[] Burst(int length)
    {
        var result = new float[length];
        for (var i = 0; i < length; i++) result[i] = Next();
        return result;
    }
}
