/*
 * Exercises the mixer that sums clips into one mono track, from placing a clip to writing the
 * file. Each test builds its own mixer, feeds it with Add or AddLoop, then checks ToSamples,
 * Length or the WAV read back through WavFile. Low mix rates such as 10 or 100 Hz turn start times
 * into small sample indexes that can be checked by hand.
 */
using Knotfall.Engine.Audio;
using Knotfall.Testing;

namespace Knotfall.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// One full-scale sample, so the index where it lands shows exactly where the mixer put the
    /// clip.
    /// </summary>
    private static readonly float[] Click = [1f];

    /// <summary>
    /// The index is start time times the mix rate, whatever the clip's own rate: 1.25 s gives 55125
    /// even for a 22050 Hz clip. 0.00001 s is 0.441 of a sample and lands on 0.
    /// </summary>
    [Theory]
    [InlineData(0.0, 44100, 0)]
    [InlineData(0.5, 44100, 22050)]
    [InlineData(1.25, 22050, 55125)]
    [InlineData(0.00001, 44100, 0)]
    public void A_click_lands_on_the_sample_of_its_start_time(double start, int clipRate, int expectedIndex)
    {
        var mix = new AudioMixer(44100);
        mix.Add(Click, clipRate, start);
        var samples = mix.ToSamples();
        Assert.Equal(expectedIndex + 1, samples.Length);
        Assert.Equal(1f, samples[expectedIndex]);
        Assert.Equal(1f, samples.Sum());
    }

    /// <summary>
    /// The expected length is floor((clipLength - 1) / step) + 1, where step = clipRate * pitch /
    /// mixRate. A 22050 Hz clip at pitch 1 has step 0.5, so 22049 / 0.5 + 1 = 44099: nothing is
    /// played past the last source sample.
    /// </summary>
    [Theory]
    [InlineData(44100, 1.0, 44100, 44100)]
    [InlineData(44100, 2.0, 44100, 22050)]
    [InlineData(44100, 0.5, 1001, 2001)]
    [InlineData(22050, 1.0, 22050, 44099)]
    [InlineData(22050, 2.0, 22050, 22050)]
    public void Pitch_and_clip_rate_set_the_played_length(int clipRate, float pitch, int clipLength, int expectedLength)
    {
        var mix = new AudioMixer(44100);
        mix.Add(new float[clipLength], clipRate, 0, pitch);
        Assert.Equal(expectedLength, mix.Length);
    }

    [Fact]
    public void Higher_pitch_reads_the_clip_faster_with_interpolation()
    {
        // With 100 samples and pitch 1.5, output 66 falls exactly on source sample 99, which is
        // why the last value can be checked without interpolation.
        var ramp = Enumerable.Range(0, 100).Select(i => i / 100f).ToArray();
        var mix = new AudioMixer(1000);
        mix.Add(ramp, 1000, 0, pitch: 1.5f);
        var played = mix.ToSamples();
        Assert.Equal(0.03f, played[2], 5);   // source sample 3
        Assert.Equal(0.015f, played[1], 5);  // halfway between source samples 1 and 2
        Assert.Equal(0.99f, played[^1], 5);  // the clip still ends on its last sample
    }

    [Fact]
    public void Volume_scales_and_overlaps_add_until_the_final_clamp()
    {
        var mix = new AudioMixer(100);
        var tone = new[] { 0.6f, -0.6f, 0.6f, -0.6f };
        mix.Add(tone, 100, 0, volume: 0.5f);
        mix.Add(tone, 100, 0.02);
        mix.Add(tone, 100, 0.02);
        // At index 2 the sum is 0.3 + 0.6 + 0.6 = 1.5 and comes out as 1. Clamping after each Add
        // would go unnoticed here, but the volume must scale only its own clip.
        Assert.Equal([0.3f, -0.3f, 1f, -1f, 1f, -1f], mix.ToSamples());
    }

    [Fact]
    public void Loop_repeats_the_clip_until_its_end_time()
    {
        var mix = new AudioMixer(10);
        // The loop covers samples 1 up to but not including 13. The four-sample clip therefore
        // restarts at 1, 5 and 9, and the next restart at 13 is cut off.
        mix.AddLoop([1f, 0f, 0f, 0f], 10, 0.1, 1.3, volume: 0.5f);
        var samples = mix.ToSamples();
        Assert.Equal(13, samples.Length);
        Assert.Equal([1, 5, 9], Enumerable.Range(0, 13).Where(i => samples[i] != 0));
        Assert.All(new[] { 1, 5, 9 }, i => Assert.Equal(0.5f, samples[i]));
    }

    [Fact]
    public void The_written_wav_is_16_bit_mono_at_the_mix_rate_with_the_mixed_samples()
    {
        var mix = new AudioMixer();
        mix.Add([0.5f, -0.25f], 44100, 0.001);
        // 0.01 s is 441 samples at the default 44100 Hz, so silence follows the clip, which starts
        // at sample 44 (44.1 before conversion).
        mix.ExtendTo(0.01);
        using var folder = new TempFolder("mix");
        var path = folder["mix.wav"];
        mix.WriteWav(path);
        var read = WavFile.Read(path);

        Assert.Equal((44100, 1, 16, 441), (read.SampleRate, read.Channels, read.BitsPerSample, read.Samples.Length));
        Assert.Equal(0.5f, read.Samples[44], 3);
        Assert.Equal(-0.25f, read.Samples[45], 3);
        Assert.Equal(0f, read.Samples[440]);
    }

    /// <summary>
    /// Each row pairs the parameter name the exception must carry with the call that breaks it;
    /// renaming a mixer parameter breaks its row.
    /// </summary>
    public static TheoryData<string, Action<AudioMixer>> BadOptions() => new()
    {
        { "pitch", m => m.Add(Click, 44100, 0, pitch: 0) },
        { "pitch", m => m.Add(Click, 44100, 0, pitch: float.NaN) },
        { "volume", m => m.Add(Click, 44100, 0, volume: -0.1f) },
        { "startSeconds", m => m.Add(Click, 44100, -1) },
        { "startSeconds", m => m.Add(Click, 44100, double.PositiveInfinity) },
        { "sampleRate", m => m.Add(Click, 0, 0) },
        { "endSeconds", m => m.AddLoop(Click, 44100, 2, 1) },
        { "seconds", m => m.ExtendTo(double.NaN) },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void Bad_options_are_refused_by_name(string parameter, Action<AudioMixer> act)
    {
        var mix = new AudioMixer();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => act(mix));
        Assert.Equal(parameter, e.ParamName);
        // A refused call must leave the mix untouched, so the arguments have to be checked before
        // the length grows.
        Assert.Equal(0, mix.Length);
    }
}
