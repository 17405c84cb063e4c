using System.Numerics;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace Knotfall.Host;

/// <summary>
/// A line of text laid out once: for every glyph, its picture in the font's texture, its offset
/// and size and the pen's advance after it, all in the font's own pixels. Drawing it at a size is
/// then only arithmetic, the very steps raylib's DrawTextEx takes for each glyph, without decoding
/// the text and searching the font's glyphs again every frame. A frame's recording names a run by
/// its number (<see cref="Id"/>), which no other run ever has.
/// </summary>
public sealed class GlyphRun
{
    /// <summary>One glyph: its source rectangle (padding included), its offset, its drawn size and the advance after it, unscaled.</summary>
    public readonly record struct Glyph(Rectangle Source, float OffsetX, float OffsetY, float Width, float Height, float Advance, bool Drawn);

    private static readonly Dictionary<int, GlyphRun> s_runs = new();
    private static int s_next;

    private readonly Glyph[] _glyphs;

    private GlyphRun(Font font, Glyph[] glyphs)
    {
        Font = font;
        _glyphs = glyphs;
        Id = ++s_next;
        s_runs[Id] = this;
    }

    public int Id { get; }
    public Font Font { get; }
    public int Count => _glyphs.Length;

    /// <summary>The run a recording names, or null once it is gone.</summary>
    public static GlyphRun? Find(int id) => s_runs.GetValueOrDefault(id);

    /// <summary>Lets the run go: a recording written from now on cannot name it.</summary>
    public void Release() => s_runs.Remove(Id);

    /// <summary>
    /// Lays <paramref name="text"/> out in <paramref name="font"/> as raylib's DrawTextEx does: a glyph
    /// for every code point (a space or tab takes its advance but draws nothing), the font's first
    /// glyph for one it lacks.
    /// </summary>
    public static unsafe GlyphRun Of(Font font, string text)
    {
        var glyphs = new List<Glyph>(text.Length);
        var padding = (float)font.GlyphPadding;
        // A font without glyphs (none loaded) lays out as nothing.
        var empty = font.Recs is null || font.Glyphs is null || font.GlyphCount == 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var codepoint = rune.Value;
            if (empty)
            {
                glyphs.Add(default);
                continue;
            }
            var index = Raylib.GetGlyphIndex(font, codepoint);
            var rec = font.Recs[index];
            var info = font.Glyphs[index];
            glyphs.Add(new Glyph(
                new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + 2.0f * padding, rec.Height + 2.0f * padding),
                info.OffsetX, info.OffsetY, rec.Width + 2.0f * padding, rec.Height + 2.0f * padding,
                info.AdvanceX == 0 ? rec.Width : info.AdvanceX,
                codepoint != ' ' && codepoint != '\t'));
        }
        return new GlyphRun(font, glyphs.ToArray());
    }

    /// <summary>Draws the run with its pen starting at <paramref name="position"/>, at <paramref name="size"/> pixels (raylib's arithmetic, glyph for glyph).</summary>
    public void Draw(Vector2 position, float size, RayColor tint)
    {
        var texture = Font.Texture;
        var scale = size / Font.BaseSize;
        var padding = (float)Font.GlyphPadding;
        var penX = 0.0f;
        for (var i = 0; i < _glyphs.Length; i++)
        {
            var g = _glyphs[i];
            if (g.Drawn)
            {
                var x = position.X + penX;
                var y = position.Y;
                var dest = new Rectangle(x + g.OffsetX * scale - padding * scale, y + g.OffsetY * scale - padding * scale, g.Width * scale, g.Height * scale);
                Raylib.DrawTexturePro(texture, g.Source, dest, Vector2.Zero, 0.0f, tint);
            }
            penX += g.Advance * scale;
        }
    }
}
