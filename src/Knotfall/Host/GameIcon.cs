using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Knotfall.Host;

/// <summary>
/// The game's icon: a red heart tile hanging by two ropes from a bar, painted with the tiles' own art. The
/// window gets it at start-up; the packaging script writes it as the Linux desktop icon.
/// </summary>
public static class GameIcon
{
    private static readonly Vector3 Red = new(0xE5 / 255f, 0x39 / 255f, 0x35 / 255f);
    private static readonly Vector4 Rope = new(0.80f, 0.58f, 0.34f, 1f);
    private static readonly Vector4 Bar = new(0.42f, 0.27f, 0.16f, 1f);
    // The orb takes this share of the icon's width, at the bottom; the ropes come down to it from the bar.
    private const float ORB_SHARE = 0.8f;

    /// <summary>The icon, <paramref name="size"/> pixels square, as straight-alpha RGBA bytes.</summary>
    public static byte[] Paint(int size)
    {
        var orbSize = (int)(size * ORB_SHARE);
        var body = new ArtCanvas(1, 1, orbSize);
        TileArt.PaintBody(body, 0);
        var top = new ArtCanvas(1, 1, orbSize);
        TileArt.PaintShine(top, 0);
        SymbolArt.Paint(top, 0, "heart");
        var rope = new ArtCanvas(1, 1, size);
        // Two ropes from the bar to the top of the orb, as the tiles hang in play.
        var orbTop = 1f - 2f * (1f - ORB_SHARE);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            rope.Fill(0, p => Sdf.Segment(p, new Vector2(side * 0.5f, 0.86f), new Vector2(side * 0.2f, orbTop - 0.1f), 0.05f), Rope);
        rope.Fill(0, p => Sdf.Box(p, new Vector2(0f, 0.88f), new Vector2(0.8f, 0.07f), 0.07f), Bar);

        var pixels = rope.ToBytes(new Vector3(Rope.X, Rope.Y, Rope.Z));
        var bodyBytes = body.ToBytes(Vector3.One);
        var topBytes = top.ToBytes(Vector3.One);
        var (ox, oy) = ((size - orbSize) / 2, size - orbSize);
        for (var y = 0; y < orbSize; y++)
        {
            for (var x = 0; x < orbSize; x++)
            {
                var i = (y * orbSize + x) * 4;
                var o = ((oy + y) * size + ox + x) * 4;
                Over(pixels, o, bodyBytes, i, Red);
                Over(pixels, o, topBytes, i, Vector3.One);
            }
        }
        return pixels;
    }

    /// <summary>Puts the source pixel, its colour multiplied by <paramref name="tint"/>, over the destination pixel.</summary>
    private static void Over(byte[] dst, int d, byte[] src, int s, Vector3 tint)
    {
        var sa = src[s + 3] / 255f;
        if (sa <= 0f) return;
        var da = dst[d + 3] / 255f;
        var a = sa + da * (1f - sa);
        for (var c = 0; c < 3; c++)
        {
            var sc = src[s + c] / 255f * tint[c];
            var dc = dst[d + c] / 255f;
            dst[d + c] = (byte)Math.Clamp((int)MathF.Round((sc * sa + dc * da * (1f - sa)) / a * 255f), 0, 255);
        }
        dst[d + 3] = (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255);
    }

    /// <summary>Gives the open window the icon.</summary>
    public static unsafe void ApplyToWindow(int size = 64)
    {
        var pixels = Paint(size);
        fixed (byte* data = pixels)
        {
            SetWindowIcon(new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>Writes the icon as a PNG; needs no window. False when the file could not be written.</summary>
    public static unsafe bool Save(string path, int size)
    {
        var pixels = Paint(size);
        fixed (byte* data = pixels)
        {
            return ExportImage(new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, path);
        }
    }
}
