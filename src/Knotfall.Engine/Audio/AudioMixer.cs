namespace Knotfall.Engine.Audio;

/// <summary>
/// Offline mixdown of clips onto one mono timeline: each clip lands at its start time, resampled by its pitch
/// (pitch 2 plays twice as fast and an octave up, like a sound source's pitch) and scaled by its volume.
/// The sum is clamped to [-1, 1] only when it is taken out, so overlapping clips add up exactly until then.
/// </summary>
public sealed class AudioMixer
{
    private float[] _buffer = new float[4096];
    private int _length;

    public AudioMixer(int sampleRate = 44100)
    {
        if (sampleRate < 1)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "mixer sample rate must be positive");
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }
    /// <summary>Samples in the mix so far: up to the end of the last clip, or further after <see cref="ExtendTo"/>.</summary>
    public int Length => _length;
    public double Duration => _length / (double)SampleRate;

    /// <summary>Adds one clip starting at <paramref name="startSeconds"/> on the mix's clock.</summary>
    public void Add(ReadOnlySpan<float> samples, int sampleRate, double startSeconds, float pitch = 1f, float volume = 1f)
    {
        var step = Check(sampleRate, startSeconds, pitch, volume);
        if (samples.Length == 0) return;
        var count = ResampledLength(samples.Length, step);
        var start = StartSample(startSeconds);
        AddResampled(samples, step, start, count, 0, volume);
    }

    /// <summary>Adds a clip that repeats from <paramref name="startSeconds"/> until <paramref name="endSeconds"/>, as looping music does.</summary>
    public void AddLoop(ReadOnlySpan<float> samples, int sampleRate, double startSeconds, double endSeconds, float pitch = 1f, float volume = 1f)
    {
        var step = Check(sampleRate, startSeconds, pitch, volume);
        if (!(endSeconds >= startSeconds))
            throw new ArgumentOutOfRangeException(nameof(endSeconds), endSeconds, $"loop end must not be before its start ({startSeconds} s)");
        if (samples.Length == 0) return;
        var start = StartSample(startSeconds);
        var count = StartSample(endSeconds) - start;
        AddResampled(samples, step, start, count, samples.Length, volume);
    }

    /// <summary>Makes the mix at least this long, padding with silence (a run that ends quietly keeps its length).</summary>
    public void ExtendTo(double seconds)
    {
        if (!(seconds >= 0) || double.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "mix length must be a finite, non-negative time");
        Grow(StartSample(seconds));
    }

    /// <summary>The mix so far, clamped to [-1, 1].</summary>
    public float[] ToSamples()
    {
        var result = new float[_length];
        for (var i = 0; i < _length; i++) result[i] = Math.Clamp(_buffer[i], -1f, 1f);
        return result;
    }

    public byte[] ToWavBytes() => WavFile.Encode(ToSamples(), SampleRate);

    /// <summary>Writes the mix as a 16-bit mono PCM WAV file.</summary>
    public void WriteWav(string path) => WavFile.Write(path, ToSamples(), SampleRate);

    /// <summary>Output samples that a clip of <paramref name="sourceLength"/> samples fills when read <paramref name="step"/> source samples per output sample.</summary>
    private static int ResampledLength(int sourceLength, double step)
        => sourceLength == 1 ? 1 : (int)Math.Floor((sourceLength - 1) / step) + 1;

    private void AddResampled(ReadOnlySpan<float> src, double step, int start, int count, int loopLength, float volume)
    {
        if (count <= 0) return;
        Grow(start + count);
        var dst = _buffer.AsSpan(start, count);
        for (var n = 0; n < count; n++)
        {
            var pos = n * step;
            if (loopLength > 0) pos %= loopLength;
            var i = (int)pos;
            var frac = (float)(pos - i);
            var a = src[i];
            // A looping clip reads across its seam into its own start; a one-shot ends on its last sample.
            var next = i + 1 < src.Length ? src[i + 1] : loopLength > 0 ? src[0] : a;
            dst[n] += (a + (next - a) * frac) * volume;
        }
    }

    private double Check(int sampleRate, double startSeconds, float pitch, float volume)
    {
        if (sampleRate < 1)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "clip sample rate must be positive");
        if (!(startSeconds >= 0) || double.IsInfinity(startSeconds))
            throw new ArgumentOutOfRangeException(nameof(startSeconds), startSeconds, "clip start must be a finite, non-negative time");
        if (!(pitch > 0) || float.IsInfinity(pitch))
            throw new ArgumentOutOfRangeException(nameof(pitch), pitch, "pitch must be a finite number above 0");
        if (!(volume >= 0) || float.IsInfinity(volume))
            throw new ArgumentOutOfRangeException(nameof(volume), volume, "volume must be a finite number of 0 or more");
        return pitch * (double)sampleRate / SampleRate;
    }

    private int StartSample(double seconds)
    {
        var s = Math.Round(seconds * SampleRate);
        if (s > int.MaxValue / 2)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "time is beyond what one mix can hold");
        return (int)s;
    }

    private void Grow(int length)
    {
        if (length <= _length) return;
        if (length > _buffer.Length)
            Array.Resize(ref _buffer, Math.Max(length, (int)Math.Min(int.MaxValue / 2, _buffer.Length * 2L)));
        _length = length;
    }
}
