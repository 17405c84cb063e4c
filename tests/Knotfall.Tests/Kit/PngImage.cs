/*
 * Decodes a PNG file into RGBA bytes and answers questions about its colours, so that tests can
 * judge a screenshot. Read walks the chunks, joins and inflates the image data, undoes each row's
 * filter and widens RGB to RGBA. The instance then keeps only the size and the pixels, which the
 * indexer, DistinctColors and CountNear read. Input outside the supported kinds ends in an
 * InvalidDataException rather than a wrong picture.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Knotfall.Tests.Kit;

/// <summary>Just enough of PNG to read the game's screenshots: 8-bit RGB or RGBA, not interlaced, filters 0–4.</summary>
public sealed class PngImage
{
    /// <summary>
    /// Four bytes per pixel in the order R, G, B, A, row after row from the top, with no padding
    /// between rows.
    /// </summary>
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Expects x below Width and y below Height: an x that is too large would land in the next row
    /// instead of failing.
    /// </summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    public static PngImage Read(string path)
    {
        var file = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException($"{path} is not a PNG");
        int width = 0, height = 0, channels = 0;
        // One compressed stream may be split over several IDAT chunks, so their data is joined
        // before inflating.
        var idat = new MemoryStream();
        for (var at = 8; at + 8 <= file.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException($"{path}: only 8-bit, non-interlaced PNGs are read");
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"{path}: colour type {data[9]} is not RGB or RGBA") };
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, hence 12
            // + length. The checksum is skipped, not verified.
            at += 12 + length;
        }
        if (width == 0) throw new InvalidDataException($"{path} has no IHDR");

        idat.Position = 0;
        using var inflate = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row is led by one filter byte: an RGB image 2 pixels wide has a stride of 6 but
        // takes 7 bytes per row here.
        var raw = new byte[height * (stride + 1)];
        inflate.ReadExactly(raw);

        var pixels = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            for (var x = 0; x < stride; x++)
            {
                int value = raw[y * (stride + 1) + 1 + x];
                // The neighbours are bytes of the same channel, already unfiltered: a to the left,
                // b above, c above left. Those outside the picture count as 0, so rows must be
                // decoded from the top and bytes from the left.
                int a = x >= channels ? pixels[y * stride + x - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? pixels[(y - 1) * stride + x - channels] : 0;
                value += filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"{path}: unknown filter {filter} on row {y}"),
                };
                // The cast keeps the low 8 bits, as the filters add modulo 256: 250 + 10 = 260 is
                // stored as 4.
                pixels[y * stride + x] = (byte)value;
            }
        }

        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            rgba[i * 4] = pixels[i * channels];
            rgba[i * 4 + 1] = pixels[i * channels + 1];
            rgba[i * 4 + 2] = pixels[i * channels + 2];
            rgba[i * 4 + 3] = channels == 4 ? pixels[i * channels + 3] : (byte)255;
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var (pa, pb, pc) = (Math.Abs(p - a), Math.Abs(p - b), Math.Abs(p - c));
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>How many different colours there are, each channel coarsened to <paramref name="step"/>.</summary>
    public int DistinctColors(int step = 8)
    {
        // Alpha is left out. With a step of 8 the values 0 to 7 of a channel fall together and 255
        // becomes 31, so slight shading does not count as new colours.
        var seen = new HashSet<int>();
        for (var i = 0; i < _rgba.Length; i += 4)
            seen.Add((_rgba[i] / step << 16) | (_rgba[i + 1] / step << 8) | _rgba[i + 2] / step);
        return seen.Count;
    }

    /// <summary>Pixels within <paramref name="tolerance"/> (per channel) of a colour.</summary>
    public int CountNear(byte r, byte g, byte b, int tolerance)
    {
        var n = 0;
        for (var i = 0; i < _rgba.Length; i += 4)
            if (Math.Abs(_rgba[i] - r) <= tolerance && Math.Abs(_rgba[i + 1] - g) <= tolerance && Math.Abs(_rgba[i + 2] - b) <= tolerance) n++;
        return n;
    }
}
