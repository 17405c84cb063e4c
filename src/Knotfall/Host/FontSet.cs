using System.Numerics;
using System.Text;
using Knotfall.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RayColor = Raylib_cs.Color;

namespace Knotfall.Host;

/// <summary>
/// The game's two faces (DejaVu Sans and Sans Bold from content/fonts), each at 64 and 128 px with
/// bilinear filtering, each made the first time a text needs it, and laid-out text kept between frames: a label whose string and size do not
/// change is measured and converted once, then drawn from the cached lines without allocating.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    /// <summary>ASCII plus the few marks the game's texts use.</summary>
    public static readonly int[] CodePoints = BuildCodePoints();

    private const float LINE_SPACING = 1.12f;
    private const int CACHE_LIMIT = 1024;

    private readonly Font[] _fonts = new Font[4]; // regular 64, regular 128, bold 64, bold 128
    private readonly string?[] _paths = new string?[4];
    private readonly bool[] _made = new bool[4];
    private readonly bool[] _loaded = new bool[4];
    private readonly Dictionary<LayoutKey, TextLayout> _layouts = new();

    private readonly record struct LayoutKey(string Text, int Size, int Width, bool Bold);

    private sealed class TextLayout
    {
        public required GlyphRun[] Lines { get; init; }
        public required float[] Widths { get; init; }
        /// <summary>Each line's width at the face's own size: raylib's measure at any size is this times the size over the face's.</summary>
        public required float[] FaceWidths { get; init; }
    }

    private static int[] BuildCodePoints()
    {
        var points = new List<int>();
        for (var c = 32; c < 127; c++) points.Add(c);
        points.AddRange("×–—…✓•★♥".Select(c => (int)c));
        return points.ToArray();
    }

    public FontSet(string fontsDirectory, TextWriter stderr)
    {
        string[] files = ["DejaVuSans.ttf", "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Bold.ttf"];
        for (var i = 0; i < 4; i++)
        {
            _paths[i] = Path.Combine(fontsDirectory, files[i]);
            if (File.Exists(_paths[i])) continue;
            if (i % 2 == 0) stderr.WriteLine($"warning: font '{_paths[i]}' is missing; using raylib's built-in font");
            _paths[i] = null;
        }
    }

    /// <summary>
    /// A face at a size is made the first time a text needs it: the game's texts are all bold and
    /// need the large size only in a view taller than about a thousand pixels, and the regular face
    /// is the level editor's, so a game in a window of the usual size never holds three of the four.
    /// </summary>
    private Font Face(int i)
    {
        if (_made[i]) return _fonts[i];
        _made[i] = true;
        _fonts[i] = GetFontDefault();
        if (_paths[i] is not { } path) return _fonts[i];
        var font = LoadFontEx(path, i % 2 == 0 ? 64 : 128, CodePoints, CodePoints.Length);
        if (font.Texture.Id == 0) return _fonts[i];
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        DropGlyphImages(font);
        _loaded[i] = true;
        return _fonts[i] = font;
    }

    /// <summary>
    /// raylib keeps a copy of every glyph's picture on the processor side, for drawing text into
    /// images; the game draws text only from the font's texture, so the copies go.
    /// </summary>
    private static void DropGlyphImages(Font font)
    {
        for (var g = 0; g < font.GlyphCount; g++)
        {
            UnloadImage(font.Glyphs[g].Image);
            font.Glyphs[g].Image = default;
        }
    }

    /// <summary>Texts larger than this are drawn from the 128-pixel face.</summary>
    private const float LARGE_ABOVE = 72f;

    private Font Pick(float size, bool bold) => Face((bold ? 2 : 0) + (size > LARGE_ABOVE ? 1 : 0));

    /// <summary>A one-line (or explicitly broken) label centred vertically on <paramref name="at"/>.</summary>
    public void DrawLabel(string text, Vector2 at, float size, TextAlign align, RayColor color, RayColor? outline, bool bold)
    {
        var layout = Layout(text, size, int.MaxValue, bold);
        var height = layout.Lines.Length * size * LINE_SPACING;
        var top = at.Y - height * 0.5f;
        DrawLines(layout, size, bold, align, at.X, at.X, top, color, outline);
    }

    /// <summary>Text wrapped to the width of <paramref name="rect"/>, aligned in it and centred vertically.</summary>
    public void DrawWrapped(string text, Rectangle rect, float size, TextAlign align, RayColor color, RayColor? outline, bool bold)
    {
        if (text.Length == 0 || size < 1f) return;
        size = FitBrokenLines(text, size, rect.Width, bold);
        var layout = Layout(text, size, (int)MathF.Max(1, rect.Width), bold);
        var height = layout.Lines.Length * size * LINE_SPACING;
        // A message of more lines than its box holds is drawn smaller until it fits (the layouts are
        // kept, so this costs once); a label of one line keeps its size.
        for (var i = 0; i < 4 && layout.Lines.Length > 1 && height > rect.Height && rect.Height > 0f; i++)
        {
            size *= MathF.Max(0.5f, MathF.Sqrt(rect.Height / height)) * 0.98f;
            layout = Layout(text, size, (int)MathF.Max(1, rect.Width), bold);
            height = layout.Lines.Length * size * LINE_SPACING;
        }
        var top = rect.Y + (rect.Height - height) * 0.5f;
        DrawLines(layout, size, bold, align, rect.X, rect.X + rect.Width, top, color, outline);
    }

    /// <summary>
    /// Text broken into lines by hand keeps its lines: when one is a little too wide for the box
    /// (up to a quarter), the whole text is drawn that much smaller rather than leave a word alone
    /// on a line of its own.
    /// </summary>
    private float FitBrokenLines(string text, float size, float width, bool bold)
    {
        if (!text.Contains('\n') || width <= 0f) return size;
        var widths = Layout(text, size, int.MaxValue, bold).Widths;
        var widest = 0f;
        for (var i = 0; i < widths.Length; i++) widest = MathF.Max(widest, widths[i]);
        return widest > width && widest <= width * 1.25f ? size * (width / widest) * 0.98f : size;
    }

    private void DrawLines(TextLayout layout, float size, bool bold, TextAlign align, float left, float right, float top, RayColor color, RayColor? outline)
    {
        var lineHeight = size * LINE_SPACING;
        var pad = (lineHeight - size) * 0.5f;
        for (var i = 0; i < layout.Lines.Length; i++)
        {
            var w = layout.Widths[i];
            var x = align switch
            {
                TextAlign.Left => left,
                TextAlign.Right => right - w,
                _ => (left + right - w) * 0.5f,
            };
            var pos = new Vector2(MathF.Round(x), MathF.Round(top + i * lineHeight + pad));
            var line = layout.Lines[i];
            if (outline is { } o)
            {
                var t = MathF.Max(1f, size * 0.07f);
                for (var k = 0; k < 8; k++)
                {
                    var angle = k * MathF.PI / 4f;
                    Paint.Text(line, pos + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * t, size, o);
                }
            }
            Paint.Text(line, pos, size, color);
        }
    }

    private TextLayout Layout(string text, float size, int width, bool bold)
    {
        // The face is part of the key: sizes on either side of the large face's threshold never share a layout.
        var key = new LayoutKey(text, (int)MathF.Round(size * 4f) * 2 + (size > LARGE_ABOVE ? 1 : 0), width, bold);
        if (_layouts.TryGetValue(key, out var cached)) return cached;
        if (_layouts.Count >= CACHE_LIMIT)
        {
            foreach (var old in _layouts.Values)
                foreach (var run in old.Lines) run.Release();
            _layouts.Clear();
        }
        var layout = Build(text, size, width, bold);
        _layouts[key] = layout;
        return layout;
    }

    // A method of its own: the lambdas' closure is made only for a text laid out anew, not for every lookup.
    private TextLayout Build(string text, float size, int width, bool bold)
    {
        var font = Pick(size, bold);
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var words = paragraph.Split(' ');
            var line = new StringBuilder();
            foreach (var word in words)
            {
                var trial = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(font, trial, size) > width)
                {
                    lines.Add(line.ToString());
                    line.Clear().Append(word);
                }
                else line.Clear().Append(trial);
            }
            lines.Add(line.ToString());
        }
        return new TextLayout
        {
            Lines = lines.Select(l => GlyphRun.Of(font, l)).ToArray(),
            Widths = lines.Select(l => Measure(font, l, size)).ToArray(),
            FaceWidths = lines.Select(l => Measure(font, l, font.BaseSize)).ToArray(),
        };
    }

    /// <summary>How wide <paramref name="text"/> is drawn on one line at <paramref name="size"/> pixels (its widest line), from the kept layout.</summary>
    public float MeasureWidth(string text, float size, bool bold)
    {
        // Exact at every size, though the layout is shared by sizes a quarter pixel apart.
        var widths = Layout(text, size, int.MaxValue, bold).FaceWidths;
        var widest = 0f;
        for (var i = 0; i < widths.Length; i++) widest = MathF.Max(widest, widths[i]);
        return widest * (size / Pick(size, bold).BaseSize);
    }

    private static float Measure(Font font, string text, float size) => MeasureTextEx(font, text, size, 0f).X;

    public void Dispose()
    {
        foreach (var layout in _layouts.Values)
            foreach (var run in layout.Lines) run.Release();
        _layouts.Clear();
        for (var i = 0; i < 4; i++)
            if (_loaded[i]) UnloadFont(_fonts[i]);
    }
}
