using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Knotfall.Engine.Rendering.Color;
using RayColor = Raylib_cs.Color;

namespace Knotfall.Host;

/// <summary>
/// The game's pictures in one texture (see <see cref="ArtSheet"/>): the tile's body and shine, a
/// plain disc, a white cell (the ropes' quads are drawn from it), the ten symbols and the built-in sprites.
/// Since every quad comes from this one texture, a full board draws in one batch.
/// </summary>
public sealed class Atlas : IDisposable
{
    public const int CELL = ArtSheet.CELL;
    private const int COLUMNS = ArtSheet.COLUMNS;
    private const int BODY = ArtSheet.BODY, SHINE = ArtSheet.SHINE, DISC = ArtSheet.DISC, WHITE = ArtSheet.WHITE, FIRST_SYMBOL = ArtSheet.FIRST_SYMBOL;

    private static readonly int FirstSprite = ArtSheet.FirstSprite;

    private readonly Texture2D _texture;
    private Task? _keeping;
    private readonly Dictionary<string, int> _symbols = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _sprites = new(StringComparer.Ordinal);
    private readonly Rectangle _white;

    /// <summary>
    /// Uploads the sheet at <paramref name="sheetPath"/> when it holds this build's pictures, else
    /// paints them; needs an open window. <paramref name="skippedLevels"/> leaves out that many of
    /// the largest mipmap levels (each a quarter of the pictures' memory and three quarters of
    /// what is left): a window that never draws a picture larger than half a cell samples only
    /// the smaller levels, the very same pixels.
    /// </summary>
    public unsafe Atlas(string? sheetPath = null, int skippedLevels = 0)
    {
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < SymbolArt.Names.Length; i++) _symbols[SymbolArt.Names[i]] = FIRST_SYMBOL + i;
        for (var i = 0; i < SpriteArt.Names.Length; i++) _sprites[SpriteArt.Names[i]] = FirstSprite + i;
        var (width, height) = (COLUMNS * CELL, ArtSheet.Rows * CELL);
        var levels = ArtSheet.MipmapLevels(width, height);
        SkippedLevels = Math.Clamp(skippedLevels, 0, levels - 1);
        _cell = CELL >> SkippedLevels;
        // The shipped sheet (a release), else the sheet this very art was painted into at an
        // earlier start (a development build ships none); only when neither holds it, paint.
        var fingerprint = ArtSheet.Fingerprint();
        var painted = PaintedPath(fingerprint);
        Texture2D? texture = null;
        ArtSheet? sheet = null;
        foreach (var (path, shippedSheet) in new[] { (sheetPath, true), (painted, false) })
        {
            if (path is null || !File.Exists(path)) continue;
            using (var pixels = ArtSheet.OpenPixels(path, fingerprint))
            {
                if (pixels is null) continue;
                texture = TextureStream.Upload(pixels, width, height, levels, SkippedLevels);
            }
            // Streamed a piece at a time where it can; else read whole.
            if (texture is null) sheet = ArtSheet.Read(path, fingerprint);
            if (texture is null && sheet is null) continue;
            FromShippedSheet = shippedSheet;
            FromPaintedBefore = !shippedSheet;
            break;
        }
        if (texture is { } streamed) _texture = streamed;
        else
        {
            if (sheet is null)
            {
                sheet = ArtSheet.Paint();
                KeepPainted(sheet, painted, fingerprint);
            }
            var skipped = 0;
            for (var level = 0; level < SkippedLevels; level++)
            {
                var (lw, lh) = ArtSheet.LevelSize(sheet.Width, sheet.Height, level);
                skipped += lw * lh * 4;
            }
            var (top, topHeight) = ArtSheet.LevelSize(sheet.Width, sheet.Height, SkippedLevels);
            fixed (byte* data = sheet.Pixels)
            {
                // All the mipmap levels go up with the picture: the GPU (on a software one, the processor) makes none.
                var image = new Image { Data = data + skipped, Width = top, Height = topHeight, Mipmaps = sheet.MipmapCount - SkippedLevels, Format = PixelFormat.UncompressedR8G8B8A8 };
                _texture = LoadTextureFromImage(image);
            }
        }
        SetTextureFilter(_texture, TextureFilter.Trilinear);
        SetTextureWrap(_texture, TextureWrap.Clamp);
        var w = CellRect(WHITE);
        _white = new Rectangle(w.X + _cell / 4, w.Y + _cell / 4, _cell / 2, _cell / 2);
        PaintMilliseconds = clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>Whether the pictures came from the shipped sheet rather than being painted at start-up.</summary>
    public bool FromShippedSheet { get; }

    /// <summary>Whether they came from the sheet an earlier start of a build with this very art painted (<see cref="PaintedPath"/>).</summary>
    public bool FromPaintedBefore { get; }

    private static readonly TimeSpan StaleAfter = TimeSpan.FromDays(7);

    /// <summary>Where a start that paints the art keeps the sheet for the next: the system's temporary folder, one file per art (its fingerprint in the name).</summary>
    public static string PaintedPath(ulong fingerprint) => Path.Combine(Path.GetTempPath(), "knotfall-art", $"atlas-{fingerprint:x16}.sheet");

    /// <summary>
    /// Writes the painted sheet where the next start finds it, on a worker (the window does not
    /// wait): to a file of its own first and then moved into place, so that a start reading it
    /// meanwhile never sees half a sheet. A folder that cannot be written only means painting again.
    /// </summary>
    private void KeepPainted(ArtSheet sheet, string path, ulong fingerprint) => _keeping = Task.Run(() =>
    {
        var partial = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            sheet.Write(partial, fingerprint);
            File.Move(partial, path, overwrite: true);
            // Sheets of other art not written for a week go: each change of the pictures leaves one behind.
            foreach (var old in Directory.EnumerateFiles(Path.GetDirectoryName(path)!, "atlas-*.sheet"))
                if (old != path && File.GetLastWriteTimeUtc(old) < DateTime.UtcNow - StaleAfter) File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            try { File.Delete(partial); } catch (Exception f) when (f is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
        }
    });

    /// <summary>How long reading or painting the sheet, and uploading it, took at start-up.</summary>
    public double PaintMilliseconds { get; }

    public bool HasSprite(string name) => _sprites.ContainsKey(name);

    /// <summary>The largest mipmap levels left out (see the constructor).</summary>
    public int SkippedLevels { get; }

    /// <summary>A cell's size in the texture as uploaded.</summary>
    private readonly int _cell;

    private Rectangle CellRect(int cell) => new(cell % COLUMNS * _cell, cell / COLUMNS * _cell, _cell, _cell);

    private void Quad(int cell, Vector2 center, float size, RayColor tint)
        => Paint.Texture(_texture, CellRect(cell), new Rectangle(center.X - size * 0.5f, center.Y - size * 0.5f, size, size), Vector2.Zero, 0f, tint);

    /// <summary>A tile: its orb tinted by <paramref name="color"/>, the shine, and its symbol on top.</summary>
    public void DrawTile(Vector2 center, float diameter, EngineColor color, string? symbol)
    {
        var quad = diameter / TileArt.RADIUS;
        var alpha = (byte)Math.Clamp((int)(color.A * 255f), 0, 255);
        var white = new RayColor((byte)255, (byte)255, (byte)255, alpha);
        Quad(BODY, center, quad, RaylibColors.ToRay(color));
        Quad(SHINE, center, quad, white);
        if (symbol is not null && _symbols.TryGetValue(symbol, out var cell)) Quad(cell, center, quad, white);
    }

    /// <summary>The symbol's slot for the liquid shader: 0 for none (or a name it does not know), else 1 + its place among the symbols.</summary>
    public int SymbolSlot(string? symbol)
        => symbol is not null && _symbols.TryGetValue(symbol, out var cell) ? cell - FIRST_SYMBOL + 1 : 0;

    /// <summary>The symbols' cells in texture coordinates by slot, slot 0 (zero) for none.</summary>
    public Vector4[] SymbolSlots()
    {
        var slots = new Vector4[SymbolArt.Names.Length + 1];
        for (var i = 0; i < SymbolArt.Names.Length; i++) slots[i + 1] = Uv(FIRST_SYMBOL + i);
        return slots;
    }

    /// <summary>The shine cell in texture coordinates (x, y, width, height): the liquid shader's quad.</summary>
    public Vector4 ShineUv => Uv(SHINE);

    private Vector4 Uv(int cell)
    {
        var r = CellRect(cell);
        return new Vector4(r.X / _texture.Width, r.Y / _texture.Height, r.Width / _texture.Width, r.Height / _texture.Height);
    }

    public void DrawDisc(Vector2 center, float diameter, EngineColor color)
        => Quad(DISC, center, diameter / TileArt.RADIUS, RaylibColors.ToRay(color));

    /// <summary>A line from <paramref name="a"/> to <paramref name="b"/> whose width and colour change along it, with round caps (or square ends without <paramref name="caps"/>).</summary>
    public void DrawTaperedLine(Vector2 a, Vector2 b, float widthA, float widthB, RayColor colorA, RayColor colorB, bool caps = true)
    {
        var dir = b - a;
        var length = dir.Length();
        if (length > 1e-3f)
        {
            var n = new Vector2(-dir.Y, dir.X) / length;
            var p0 = a + n * (widthA * 0.5f);
            var p1 = a - n * (widthA * 0.5f);
            var p2 = b - n * (widthB * 0.5f);
            var p3 = b + n * (widthB * 0.5f);
            SoftShapes.Fill([p0, p3, p2, p1], [colorA, colorB, colorB, colorA], atlas: true);
        }
        if (!caps) return;
        Quad(DISC, a, widthA / TileArt.RADIUS, colorA);
        Quad(DISC, b, widthB / TileArt.RADIUS, colorB);
    }

    /// <summary>
    /// A ribbon through <paramref name="points"/> (window pixels), each with its width and colour:
    /// one strip whose pieces share their corners, so a see-through ribbon is even all along (no
    /// darker beads where pieces would overlap), with a round cap at the last point.
    /// </summary>
    public void DrawRibbon(ReadOnlySpan<Vector2> points, ReadOnlySpan<float> widths, ReadOnlySpan<RayColor> colors)
    {
        var n = points.Length;
        if (n < 2) return;
        Span<Vector2> lefts = n <= 256 ? stackalloc Vector2[n] : new Vector2[n];
        Span<Vector2> rights = n <= 256 ? stackalloc Vector2[n] : new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            // The corner's normal halves the turn between the pieces on either side.
            var before = i > 0 ? points[i] - points[i - 1] : points[1] - points[0];
            var after = i < n - 1 ? points[i + 1] - points[i] : before;
            var dir = Normalized(before) + Normalized(after);
            if (dir.LengthSquared() < 1e-6f) dir = Normalized(after);
            dir = Normalized(dir);
            var normal = new Vector2(-dir.Y, dir.X) * (widths[i] * 0.5f);
            lefts[i] = points[i] + normal;
            rights[i] = points[i] - normal;
        }
        SoftShapes.Strip(lefts, rights, colors);
        Quad(DISC, points[n - 1], widths[n - 1] / TileArt.RADIUS, colors[n - 1]);
    }

    private static Vector2 Normalized(Vector2 v)
    {
        var length = v.Length();
        return length > 1e-6f ? v / length : Vector2.Zero;
    }

    /// <summary>The texture's id, for drawing with rlgl.</summary>
    public uint TextureId => _texture.Id;

    /// <summary>The texture coordinates of the middle of the white cell: an opaque white texel, the fill of every flat shape.</summary>
    public Vector2 WhiteUv => new((_white.X + _white.Width * 0.5f) / _texture.Width, (_white.Y + _white.Height * 0.5f) / _texture.Height);

    /// <summary>
    /// A chain from <paramref name="a"/> to <paramref name="b"/> for a line <paramref name="width"/>
    /// pixels wide: links alternately face on and edge on, the edge-on ones drawn over the others so
    /// that each seems to pass through its neighbours.
    /// </summary>
    public void DrawChain(Vector2 a, Vector2 b, float width, RayColor tint)
    {
        var dir = b - a;
        var length = dir.Length();
        if (length < 1f) return;
        var rotation = MathF.Atan2(dir.Y, dir.X) * (180f / MathF.PI);
        var count = Math.Max(1, (int)MathF.Round(length / MathF.Max(3f, width * 1.7f)));
        var step = length / count;
        var size = new Vector2(step * 1.45f, step * 1.45f);
        var link = _sprites["chain-link"];
        var side = _sprites["chain-link-side"];
        for (var pass = 0; pass < 2; pass++)
            for (var i = pass; i < count; i += 2)
            {
                var at = a + dir * ((i + 0.5f) / count);
                Paint.Texture(_texture, CellRect(pass == 0 ? link : side), new Rectangle(at.X, at.Y, size.X, size.Y), size * 0.5f, rotation, tint);
            }
    }

    /// <summary>A built-in picture centred at <paramref name="center"/>, or a rounded tinted quad for a name it does not know.</summary>
    public void DrawSprite(string? name, Vector2 center, Vector2 size, float rotation, RayColor tint)
    {
        if (name is not null && _sprites.TryGetValue(name, out var cell))
        {
            Paint.Texture(_texture, CellRect(cell), new Rectangle(center.X, center.Y, size.X, size.Y), size * 0.5f, rotation, tint);
            return;
        }
        RaylibRenderer.DrawRoundedRect(new Rectangle(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y), MathF.Min(size.X, size.Y) * 0.2f, tint);
    }

    /// <summary>A picture filling <paramref name="rect"/>: a built-in sprite, a symbol, or a rounded tinted quad.</summary>
    public void DrawSpriteRect(string name, Rectangle rect, RayColor tint)
    {
        if (_sprites.TryGetValue(name, out var cell) || _symbols.TryGetValue(name, out cell))
        {
            Paint.Texture(_texture, CellRect(cell), rect, Vector2.Zero, 0f, tint);
            return;
        }
        RaylibRenderer.DrawRoundedRect(rect, MathF.Min(rect.Width, rect.Height) * 0.2f, tint);
    }

    public void Dispose()
    {
        UnloadTexture(_texture);
        // A sheet still being written is finished (a few megabytes), so that the next start finds it whole.
        _keeping?.Wait(TimeSpan.FromSeconds(10));
    }
}
