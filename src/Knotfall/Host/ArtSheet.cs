using System.Buffers.Binary;
using System.Numerics;

namespace Knotfall.Host;

/// <summary>
/// The atlas's pictures on the CPU: every cell painted (the tile's body and shine, a plain disc, a
/// white cell, the symbols, the sprites) as straight-alpha RGBA, with its whole mipmap chain. A
/// release ships the sheet painted beforehand (content/art/atlas.sheet, written by
/// tools/Knotfall.ArtForge), which spares every start the painting and the mipmaps; a sheet
/// whose fingerprint (the same art painted small) does not match this build's is not used.
/// </summary>
public sealed class ArtSheet
{
    public const int CELL = 256;
    public const int COLUMNS = 4;
    public const int BODY = 0, SHINE = 1, DISC = 2, WHITE = 3, FIRST_SYMBOL = 4;
    public static readonly int FirstSprite = FIRST_SYMBOL + SymbolArt.Names.Length;
    public static readonly int CellCount = FirstSprite + SpriteArt.Names.Length;
    public static readonly int Rows = (CellCount + COLUMNS - 1) / COLUMNS;

    /// <summary>Where a release keeps the painted sheet, under the shipped content folder.</summary>
    public static readonly string ShippedPath = Path.Combine("art", "atlas.sheet");

    private static readonly byte[] Magic = "KNOTFALL-SHEET-1"u8.ToArray();
    private const int HEADER = 16 + 8 + 4 * 3;
    private const int FINGERPRINT_CELL = 32;

    private ArtSheet(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Every mipmap level, largest first, each straight after the one before (the layout raylib uploads).</summary>
    public byte[] Pixels { get; }
    public int MipmapCount => MipmapLevels(Width, Height);

    /// <summary>Paints every cell at <paramref name="cellSize"/> pixels and makes the mipmaps.</summary>
    public static ArtSheet Paint(int cellSize = CELL)
    {
        var canvas = PaintCanvas(cellSize);
        return new ArtSheet(canvas.Width, canvas.Height, WithMipmaps(canvas.ToBytes(Vector3.One), canvas.Width, canvas.Height));
    }

    private static ArtCanvas PaintCanvas(int cellSize)
    {
        var canvas = new ArtCanvas(COLUMNS, Rows, cellSize);
        TileArt.PaintBody(canvas, BODY);
        TileArt.PaintShine(canvas, SHINE);
        TileArt.PaintDisc(canvas, DISC);
        TileArt.PaintWhite(canvas, WHITE);
        Parallel.For(0, SymbolArt.Names.Length, i => SymbolArt.Paint(canvas, FIRST_SYMBOL + i, SymbolArt.Names[i]));
        Parallel.For(0, SpriteArt.Names.Length, i => SpriteArt.Paint(canvas, FirstSprite + i, SpriteArt.Names[i]));
        return canvas;
    }

    /// <summary>This build's art painted small and hashed: two builds agree on it when they paint the same pictures.</summary>
    public static ulong Fingerprint()
    {
        var hash = 14695981039346656037UL; // FNV-1a
        foreach (var b in PaintCanvas(FINGERPRINT_CELL).ToBytes(Vector3.One))
            hash = (hash ^ b) * 1099511628211UL;
        return hash;
    }

    /// <summary>How many levels a full mipmap chain of a <paramref name="width"/> × <paramref name="height"/> picture has, down to 1 × 1.</summary>
    public static int MipmapLevels(int width, int height) => 1 + BitOperations.Log2((uint)Math.Max(width, height));

    /// <summary>The picture followed by each smaller level: half the size (at least 1), each pixel the mean of the 2 × 2 above it.</summary>
    public static byte[] WithMipmaps(byte[] top, int width, int height)
    {
        var levels = MipmapLevels(width, height);
        var all = new byte[ChainLength(width, height)];
        top.CopyTo(all, 0);
        var (from, pw, ph) = (0, width, height);
        for (var i = 1; i < levels; i++)
        {
            var (w, h) = LevelSize(width, height, i);
            var to = from + pw * ph * 4;
            for (var y = 0; y < h; y++)
            {
                var (y0, y1) = (Math.Min(2 * y, ph - 1), Math.Min(2 * y + 1, ph - 1));
                for (var x = 0; x < w; x++)
                {
                    var (x0, x1) = (Math.Min(2 * x, pw - 1), Math.Min(2 * x + 1, pw - 1));
                    for (var c = 0; c < 4; c++)
                    {
                        var sum = all[from + (y0 * pw + x0) * 4 + c] + all[from + (y0 * pw + x1) * 4 + c]
                            + all[from + (y1 * pw + x0) * 4 + c] + all[from + (y1 * pw + x1) * 4 + c];
                        all[to + (y * w + x) * 4 + c] = (byte)((sum + 2) / 4);
                    }
                }
            }
            (from, pw, ph) = (to, w, h);
        }
        return all;
    }

    /// <summary>Writes the sheet with <paramref name="fingerprint"/> (see <see cref="Fingerprint"/>).</summary>
    public void Write(string path, ulong fingerprint)
    {
        var header = new byte[HEADER];
        Magic.CopyTo(header, 0);
        BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(16), fingerprint);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), Width);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), Height);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(32), MipmapCount);
        using var file = File.Create(path);
        file.Write(header);
        file.Write(Pixels);
    }

    /// <summary>
    /// The sheet at <paramref name="path"/> when it holds this build's pictures (the fingerprint,
    /// the layout and the length all match); null when there is none, or it is of other art or cut short.
    /// </summary>
    public static ArtSheet? Read(string path, ulong fingerprint)
    {
        using var file = OpenPixels(path, fingerprint);
        if (file is null) return null;
        var pixels = new byte[file.Length - file.Position];
        file.ReadExactly(pixels);
        return new ArtSheet(COLUMNS * CELL, Rows * CELL, pixels);
    }

    /// <summary>
    /// The file at <paramref name="path"/> positioned at its first pixel when it holds this build's
    /// sheet (as for <see cref="Read"/>), for reading the levels a piece at a time; else null.
    /// </summary>
    public static FileStream? OpenPixels(string path, ulong fingerprint)
    {
        FileStream? file = null;
        try
        {
            file = File.OpenRead(path);
            Span<byte> header = stackalloc byte[HEADER];
            if (file.ReadAtLeast(header, HEADER, throwOnEndOfStream: false) == HEADER && header[..16].SequenceEqual(Magic))
            {
                var (w, h, levels) = (BinaryPrimitives.ReadInt32LittleEndian(header[24..]), BinaryPrimitives.ReadInt32LittleEndian(header[28..]), BinaryPrimitives.ReadInt32LittleEndian(header[32..]));
                if (BinaryPrimitives.ReadUInt64LittleEndian(header[16..]) == fingerprint && w == COLUMNS * CELL && h == Rows * CELL
                    && levels == MipmapLevels(w, h) && file.Length == HEADER + ChainLength(w, h))
                {
                    return file;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        file?.Dispose();
        return null;
    }

    /// <summary>The size of mipmap level <paramref name="level"/> of a <paramref name="width"/> × <paramref name="height"/> picture.</summary>
    public static (int Width, int Height) LevelSize(int width, int height, int level) => (Math.Max(1, width >> level), Math.Max(1, height >> level));

    /// <summary>The bytes of a full mipmap chain of a <paramref name="width"/> × <paramref name="height"/> RGBA picture.</summary>
    private static int ChainLength(int width, int height)
    {
        var total = 0;
        for (var i = 0; i < MipmapLevels(width, height); i++)
        {
            var (w, h) = LevelSize(width, height, i);
            total += w * h * 4;
        }
        return total;
    }
}
