using System.Buffers.Binary;
using System.Text;

namespace Knotfall.ArtForge;

/// <summary>
/// The game's icon as a macOS .icns, the icon of Knotfall.app: every size Finder and the Dock ask for,
/// each a PNG under its own type (the @2x types are the double sizes for Retina screens).
/// </summary>
public static class AppleIcon
{
    public static readonly (string Type, int Size)[] Entries =
    [
        ("icp4", 16), ("ic11", 32), ("icp5", 32), ("ic12", 64), ("ic07", 128),
        ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024),
    ];

    public static byte[] Make(Func<int, byte[]> paint)
    {
        var pngs = new Dictionary<int, byte[]>();
        using var body = new MemoryStream();
        Span<byte> word = stackalloc byte[4];
        foreach (var (type, size) in Entries)
        {
            if (!pngs.TryGetValue(size, out var png)) pngs[size] = png = PngFile.Encode(paint(size), size, size);
            body.Write(Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(word, 8 + png.Length);
            body.Write(word);
            body.Write(png);
        }
        using var icns = new MemoryStream();
        icns.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(word, 8 + (int)body.Length);
        icns.Write(word);
        body.Position = 0;
        body.CopyTo(icns);
        return icns.ToArray();
    }
}
