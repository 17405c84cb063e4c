/*
 * Pins down how WAV files are written, parsed and refused. Good input goes through Write and Read
 * on disk, or Encode and Parse in memory, and comes back as mono floats. Broken input is made by
 * cutting or patching the bytes of a valid encoded file, so the tests depend on its layout: a
 * 12-byte RIFF header, a 24-byte fmt chunk at byte 12 and the data chunk at byte 36. Every failure
 * must surface as InvalidDataException, the one type SimSoundMix.LoadClips catches to leave out a
 * bad clip and carry on.
 */
using Knotfall.Testing;
using System.Buffers.Binary;
using System.Text;
using Knotfall.Engine.Audio;

namespace Knotfall.Engine.Tests.Audio;

public class WavFileTests
{
    /// <summary>
    /// The peak of 0.8 stays below full scale, so clamping cannot blur the round-trip comparison.
    /// </summary>
    private static float[] Sine(int length, double cycles) =>
        Enumerable.Range(0, length).Select(i => (float)(0.8 * Math.Sin(2 * Math.PI * cycles * i / length))).ToArray();

    /// <summary>
    /// The tolerances follow the sample size: one 16-bit step is about 0.00003 and one 8-bit step
    /// about 0.008.
    /// </summary>
    [Theory]
    [InlineData(16, 1, 44100, 1e-4)]
    [InlineData(16, 2, 22050, 1e-4)]
    [InlineData(8, 1, 8000, 0.01)]
    [InlineData(8, 2, 11025, 0.01)]
    public void Round_trip_keeps_rate_and_samples_and_mixes_stereo_to_mono(int bits, int channels, int rate, double tolerance)
    {
        var mono = Sine(301, 3); // odd length: 8-bit mono data needs a pad byte
        var interleaved = new float[mono.Length * channels];
        for (var i = 0; i < mono.Length; i++)
        {
            if (channels == 1) interleaved[i] = mono[i];
            else { interleaved[2 * i] = mono[i]; interleaved[2 * i + 1] = -mono[i] * 0.5f; }
        }
        // Reading averages the two channels: (v - 0.5v) / 2 = 0.25v. Unequal channels make a
        // reader that takes just one of them, or sums them, fail.
        var expected = channels == 1 ? mono : mono.Select(v => v * 0.25f).ToArray();

        using var folder = new TempFolder("wav");
        var path = folder["clip.wav"];
        WavFile.Write(path, interleaved, rate, channels, bits);
        var read = WavFile.Read(path);

        Assert.Equal((rate, channels, bits, mono.Length), (read.SampleRate, read.Channels, read.BitsPerSample, read.Samples.Length));
        for (var i = 0; i < mono.Length; i++) Assert.InRange(read.Samples[i] - expected[i], -tolerance, tolerance);
    }

    [Fact]
    public void Writing_clamps_out_of_range_samples_to_full_scale()
    {
        // NaN has no nearest sample value and is written as silence; 0.5 shows that in-range
        // samples pass through unclamped.
        var read = WavFile.Parse(WavFile.Encode([1.5f, -2f, float.NaN, 0.5f], 44100), "clamp");
        Assert.Equal([1f, -1f, 0f], read.Samples[..3]);
        Assert.InRange(read.Samples[3], 0.4999f, 0.5001f);
    }

    [Fact]
    public void Reading_skips_unknown_chunks_including_their_pad_byte()
    {
        // fmt, then an odd-sized LIST chunk with its pad byte, then the data: what editors often write.
        var plain = WavFile.Encode([0.25f, -0.5f, 0.75f], 8000);
        var list = Chunk("LIST", [1, 2, 3]);
        // Byte 36 is where the fmt chunk ends and the data chunk begins, so the extra chunk goes
        // between them. Its 3-byte body takes 4 bytes with padding; a reader that skipped just 3
        // would look for the next chunk id one byte early.
        var file = plain[..36].Concat(list).Concat(plain[36..]).ToArray();
        // The RIFF size at byte 4 counts everything after the first 8 bytes, so it must grow with
        // the inserted chunk.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), file.Length - 8);

        var read = WavFile.Parse(file, "with-list.wav");
        Assert.Equal(8000, read.SampleRate);
        Assert.Equal(3, read.Samples.Length);
        Assert.InRange(read.Samples[2], 0.7499f, 0.7501f);
    }

    /// <summary>
    /// Each row gives a name, the bytes and a part of the expected message. Offsets in the messages
    /// point at the faulty field, or at the start of the chunk when its declared size or position
    /// is wrong.
    /// </summary>
    public static TheoryData<string, byte[], string> BrokenFiles()
    {
        // 50 samples of 16 bits make the 100 data bytes that the truncation and half-frame rows
        // count on.
        var good = WavFile.Encode(Enumerable.Repeat(0.1f, 50).ToArray(), 44100);
        // Patches a clone, so one row's damage does not leak into the next. The single-byte
        // patches set the low byte of a little-endian field whose high byte is already 0.
        byte[] With(Action<byte[]> change) { var b = (byte[])good.Clone(); change(b); return b; }
        var fmtThenNothing = good[..36];
        // Drops bytes 12 to 35, the fmt chunk, so data comes first and its sample layout is
        // unknown. The size of 99 in the half-frame row is below the 100 bytes present, so that
        // row gets past the truncation check and fails on the frame size.
        var dataFirst = good[..12].Concat(good[36..]).ToArray();
        return new()
        {
            { "empty", [], "byte 0: file is 0 bytes long, too short" },
            { "not riff", Encoding.ASCII.GetBytes("OggS, not a wave file at all"), "byte 0: does not start with \"RIFF\"" },
            { "not wave", With(b => Encoding.ASCII.GetBytes("AVI ").CopyTo(b, 8)), "byte 8: RIFF form type is not \"WAVE\"" },
            { "truncated data", good[..^10], "byte 36: \"data\" chunk declares 100 bytes but only 90 remain; the file is truncated" },
            { "truncated fmt", good[..30], "byte 12: \"fmt \" chunk declares 16 bytes but only 10 remain" },
            { "float samples", With(b => b[20] = 3), "byte 20: audio format 3 is not uncompressed PCM" },
            { "24-bit", With(b => b[34] = 24), "byte 34: 24 bits per sample; only 8 and 16" },
            { "no channels", With(b => b[22] = 0), "byte 22: channel count is 0" },
            { "zero rate", With(b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), 0)), "byte 24: sample rate 0 is not positive" },
            { "bad block align", With(b => b[32] = 4), "byte 32: block align 4 does not match 1 channel(s) of 16 bits" },
            { "half a frame", With(b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), 99)), "byte 36: \"data\" chunk holds 99 bytes, not a whole number of 2-byte frames" },
            { "no data", fmtThenNothing, "no \"data\" chunk found" },
            { "data before fmt", dataFirst, "byte 12: \"data\" chunk comes before any \"fmt \" chunk" },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_files_give_an_error_naming_the_file_offset_and_fault(string name, byte[] bytes, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Parse(bytes, name + ".wav"));
        Assert.StartsWith(name + ".wav: bad WAV file at ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Reading_from_disk_names_the_path()
    {
        using var folder = new TempFolder("wav");
        var garbage = folder["garbage.wav"];
        // A valid 12-byte header followed by 4 stray bytes, too few for the 8-byte header of a
        // chunk.
        File.WriteAllBytes(garbage, Encoding.ASCII.GetBytes("RIFF\x10\0\0\0WAVEjunk"));
        var bad = Assert.Throws<InvalidDataException>(() => WavFile.Read(garbage));
        Assert.StartsWith(garbage + ": bad WAV file", bad.Message);

        var missing = folder["no-such-clip.wav"];
        // A missing file is reported as InvalidDataException too, not as FileNotFoundException, so
        // a caller handles both cases with one catch.
        var gone = Assert.Throws<InvalidDataException>(() => WavFile.Read(missing));
        Assert.StartsWith(missing + ": cannot read", gone.Message);
    }

    /// <summary>
    /// Builds a chunk as id, little-endian length, body and, for an odd body, one zero pad byte.
    /// The length field leaves the pad out: a 3-byte body declares 3 but the chunk takes 12 bytes.
    /// </summary>
    private static byte[] Chunk(string id, byte[] body)
    {
        var chunk = new byte[8 + body.Length + (body.Length & 1)];
        Encoding.ASCII.GetBytes(id).CopyTo(chunk, 0);
        BinaryPrimitives.WriteInt32LittleEndian(chunk.AsSpan(4), body.Length);
        body.CopyTo(chunk, 8);
        return chunk;
    }
}
