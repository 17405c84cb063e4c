/*
 * Converts between WAV bytes and float samples. Read loads a file and hands it to Parse, which
 * walks the chunks in order, has CheckFormat vet the "fmt " chunk and returns at the first "data"
 * chunk with what Decode makes of it. In the other direction Write lets Encode build the complete
 * image in memory before it touches the disk. The static methods share no state, so an instance is
 * just the result of one parse.
 */
using System.Buffers.Binary;

namespace Knotfall.Engine.Audio;

/// <summary>
/// Uncompressed PCM WAV files: 8- or 16-bit, any number of channels, any rate.
/// Reading mixes all channels down to mono floats in [-1, 1]; writing quantises floats to PCM.
/// A broken file gives an <see cref="InvalidDataException"/> that names the file, the byte offset and the fault.
/// </summary>
public sealed class WavFile
{
    private const int FORMAT_PCM = 1;
    private const int FORMAT_EXTENSIBLE = 0xFFFE;

    /// <summary>
    /// Stores its arguments unchecked and keeps the caller's array without copying it, so later
    /// changes to that array show in Samples.
    /// </summary>
    public WavFile(float[] samples, int sampleRate, int channels = 1, int bitsPerSample = 16)
    {
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        BitsPerSample = bitsPerSample;
    }

    /// <summary>Mono samples in [-1, 1].</summary>
    public float[] Samples { get; }
    public int SampleRate { get; }
    /// <summary>Channels in the file that was read (the samples are already mixed down to one).</summary>
    public int Channels { get; }
    public int BitsPerSample { get; }
    /// <summary>
    /// The constructor accepts any rate, hence the guard against dividing by zero or a negative
    /// one.
    /// </summary>
    public double Duration => SampleRate > 0 ? Samples.Length / (double)SampleRate : 0;

    public static WavFile Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only I/O and access failures are rewrapped, with the cause kept as inner exception;
            // others, such as a null path's ArgumentException, pass through unchanged.
            throw new InvalidDataException($"{path}: cannot read the WAV file ({e.Message})", e);
        }
        return Parse(bytes, path);
    }

    /// <summary>Parses a whole WAV file held in memory; <paramref name="name"/> goes into error messages.</summary>
    public static WavFile Parse(ReadOnlySpan<byte> bytes, string name)
    {
        // Must come first: the two signature checks slice up to byte 12.
        if (bytes.Length < 12)
            throw Bad(name, 0, $"file is {bytes.Length} bytes long, too short for a RIFF/WAVE header (12 bytes)");
        if (!bytes[..4].SequenceEqual("RIFF"u8))
            throw Bad(name, 0, "does not start with \"RIFF\"; not a WAV file");
        if (!bytes[8..12].SequenceEqual("WAVE"u8))
            throw Bad(name, 8, "RIFF form type is not \"WAVE\"");

        int format = 0, channels = 0, rate = 0, blockAlign = 0, bits = 0;
        var haveFormat = false;
        var pos = 12;
        // A chunk header takes 8 bytes, so a shorter tail ends the walk without an error of its
        // own.
        while (pos + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes.Slice(pos, 4));
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            var body = pos + 8;
            var remaining = bytes.Length - body;
            // The unsigned size and the int are compared as long, so a size above int.MaxValue is
            // also rejected here, before the casts to int below.
            if (size > remaining)
                throw Bad(name, pos, $"\"{id}\" chunk declares {size} bytes but only {remaining} remain; the file is truncated");
            var chunk = bytes.Slice(body, (int)size);

            if (id == "fmt ")
            {
                // The fixed fields read below end at byte 16 of the chunk.
                if (size < 16)
                    throw Bad(name, pos, $"\"fmt \" chunk is {size} bytes, needs at least 16");
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                // Read as signed, so a stored rate of 2^31 or more turns negative and CheckFormat
                // refuses it.
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // The extensible layout keeps the real format code in the first two bytes of its
                // sub-format field, at offset 24, hence the 26 bytes. In a shorter chunk the code
                // stays 0xFFFE and CheckFormat rejects it.
                if (format == FORMAT_EXTENSIBLE && size >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                CheckFormat(name, body, format, channels, rate, blockAlign, bits);
                haveFormat = true;
            }
            else if (id == "data")
            {
                if (!haveFormat)
                    throw Bad(name, pos, "\"data\" chunk comes before any \"fmt \" chunk");
                // CheckFormat has tied blockAlign to at least one byte, so this cannot divide by
                // zero. An empty chunk passes and gives zero samples.
                if (size % blockAlign != 0)
                    throw Bad(name, pos, $"\"data\" chunk holds {size} bytes, not a whole number of {blockAlign}-byte frames");
                return new WavFile(Decode(chunk, channels, bits), rate, channels, bits);
            }
            // Chunks start on even offsets, and the pad byte is not counted in the size: a 5-byte
            // body at 20 puts the next header at 26.
            pos = body + (int)size + (int)(size & 1);
        }
        throw Bad(name, pos, haveFormat ? "no \"data\" chunk found" : "no \"fmt \" chunk found");
    }

    /// <summary>Writes mono samples as PCM; values outside [-1, 1] are clamped.</summary>
    public static void Write(string path, ReadOnlySpan<float> samples, int sampleRate, int bitsPerSample = 16)
        => Write(path, samples, sampleRate, 1, bitsPerSample);

    /// <summary>Writes interleaved samples (frame by frame, channel by channel) as PCM.</summary>
    public static void Write(string path, ReadOnlySpan<float> interleaved, int sampleRate, int channels, int bitsPerSample)
    {
        // Encoding first means that bad arguments throw before any directory or file is created.
        var bytes = Encode(interleaved, sampleRate, channels, bitsPerSample);
        // The full path gives even a bare file name a directory part.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>The bytes of a whole WAV file for interleaved samples.</summary>
    public static byte[] Encode(ReadOnlySpan<float> interleaved, int sampleRate, int channels = 1, int bitsPerSample = 16)
    {
        if (bitsPerSample is not (8 or 16))
            throw new ArgumentOutOfRangeException(nameof(bitsPerSample), bitsPerSample, "WAV output supports 8 or 16 bits per sample");
        if (channels < 1 || channels > 8)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "WAV output supports 1 to 8 channels");
        if (sampleRate < 1)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        if (interleaved.Length % channels != 0)
            throw new ArgumentException($"{interleaved.Length} samples do not split into whole frames of {channels} channels", nameof(interleaved));

        var bytesPerSample = bitsPerSample / 8;
        var dataSize = interleaved.Length * bytesPerSample;
        // Only 8-bit output can be odd: 3 mono samples make 3 data bytes and 1 pad byte, 48 bytes
        // in all.
        var pad = dataSize & 1;
        var bytes = new byte[44 + dataSize + pad];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own 8-byte header but includes the pad, whereas the "data"
        // size further down excludes it.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize + pad);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], FORMAT_PCM);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * bytesPerSample));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], (short)bitsPerSample);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);

        var data = span[44..];
        for (var i = 0; i < interleaved.Length; i++)
        {
            var v = interleaved[i];
            // Clamp would let NaN through, so it is turned into silence first.
            v = float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
            // 16-bit samples are signed, 8-bit ones unsigned around 128, so -1, 0 and 1 become 1,
            // 128 and 255 in 8 bits.
            if (bitsPerSample == 16)
                BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], (short)MathF.Round(v * 32767f));
            else
                data[i] = (byte)(128 + (int)MathF.Round(v * 127f));
        }
        return bytes;
    }

    /// <summary>
    /// The offset is where the chunk's body starts; the amounts added to it make each error point
    /// at the faulty field.
    /// </summary>
    private static void CheckFormat(string name, int offset, int format, int channels, int rate, int blockAlign, int bits)
    {
        if (format != FORMAT_PCM)
            throw Bad(name, offset, $"audio format {format} is not uncompressed PCM (1)");
        if (bits is not (8 or 16))
            throw Bad(name, offset + 14, $"{bits} bits per sample; only 8 and 16 are supported");
        if (channels < 1)
            throw Bad(name, offset + 2, "channel count is 0");
        if (rate <= 0)
            throw Bad(name, offset + 4, $"sample rate {rate} is not positive");
        // Decode steps by channels and bits alone, so the declared frame size must agree: 2
        // channels of 16 bits need 4.
        if (blockAlign != channels * bits / 8)
            throw Bad(name, offset + 12, $"block align {blockAlign} does not match {channels} channel(s) of {bits} bits");
    }

    /// <summary>
    /// Averages each frame's channels, so 1 and 0 give 0.5 and the result stays within [-1, 1]. The
    /// lowest codes, -32768 and 0, would land just below -1, hence the Max.
    /// </summary>
    private static float[] Decode(ReadOnlySpan<byte> data, int channels, int bits)
    {
        var bytesPerSample = bits / 8;
        var frames = data.Length / (bytesPerSample * channels);
        var result = new float[frames];
        var i = 0;
        for (var f = 0; f < frames; f++)
        {
            var sum = 0f;
            for (var c = 0; c < channels; c++, i += bytesPerSample)
                sum += bits == 16
                    ? Math.Max(-1f, BinaryPrimitives.ReadInt16LittleEndian(data[i..]) / 32767f)
                    : Math.Max(-1f, (data[i] - 128) / 127f);
            result[f] = sum / channels;
        }
        return result;
    }

    /// <summary>
    /// Returns the exception for the caller to throw, which lets the compiler see that the path
    /// ends there.
    /// </summary>
    private static InvalidDataException Bad(string name, int offset, string what)
        => new($"{name}: bad WAV file at byte {offset}: {what}");
}
