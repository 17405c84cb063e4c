using System.Buffers.Binary;

namespace Knotfall.ArtForge;

/// <summary>
/// The game's icon as a Windows .ico, the application icon of knotfall.exe: the small sizes as 32-bit
/// bitmaps (every version of Windows reads them), 256 pixels as a PNG, as Windows expects of that size.
/// </summary>
public static class WindowsIcon
{
    public static readonly int[] Sizes = [16, 20, 24, 32, 40, 48, 64, 128, 256];

    public static byte[] Make(Func<int, byte[]> paint)
    {
        var images = Sizes.Select(size => size >= 256 ? PngFile.Encode(paint(size), size, size) : Bitmap(paint(size), size)).ToArray();
        using var ico = new MemoryStream();
        var head = new byte[6 + 16 * Sizes.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)Sizes.Length);
        var offset = head.Length;
        for (var i = 0; i < Sizes.Length; i++)
        {
            var entry = head.AsSpan(6 + 16 * i);
            entry[0] = (byte)(Sizes[i] & 0xFF); // 256 is written as 0
            entry[1] = (byte)(Sizes[i] & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], images[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            offset += images[i].Length;
        }
        ico.Write(head);
        foreach (var image in images) ico.Write(image);
        return ico.ToArray();
    }

    /// <summary>A device-independent bitmap as an icon holds it: bottom-up BGRA, twice the height (the mask's), then the mask.</summary>
    private static byte[] Bitmap(byte[] rgba, int size)
    {
        var maskStride = (size + 31) / 32 * 4;
        var bytes = new byte[40 + size * size * 4 + maskStride * size];
        var header = bytes.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(header, 40);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], size);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], size * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(header[12..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[14..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(header[20..], size * size * 4 + maskStride * size);
        var mask = 40 + size * size * 4;
        for (var y = 0; y < size; y++)
        {
            var row = size - 1 - y;
            for (var x = 0; x < size; x++)
            {
                var s = (y * size + x) * 4;
                var d = 40 + (row * size + x) * 4;
                (bytes[d], bytes[d + 1], bytes[d + 2], bytes[d + 3]) = (rgba[s + 2], rgba[s + 1], rgba[s], rgba[s + 3]);
                // The mask marks the transparent pixels, for the few places that ignore alpha.
                if (rgba[s + 3] == 0) bytes[mask + row * maskStride + x / 8] |= (byte)(0x80 >> (x % 8));
            }
        }
        return bytes;
    }
}
