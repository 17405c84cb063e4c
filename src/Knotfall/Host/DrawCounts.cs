namespace Knotfall.Host;

/// <summary>
/// What a frame drew, by kind: pictures (tiles, sprites, shapes, the UI's panels and images),
/// lines (the ropes) and texts, with their sizes in pixels; what the bare window draws to compare.
/// </summary>
public struct DrawCounts
{
    public int Sprites;
    public int Lines;
    public int Texts;
    /// <summary>Sums over the frame's pictures (their area) and lines (length, width).</summary>
    public double SpriteAreas, LineLengths, LineWidths;

    /// <summary>The side of a square sprite that, as many times as there are pictures, covers as many pixels as they do.</summary>
    public readonly double MeanSpriteSize => Sprites == 0 ? 0 : Math.Sqrt(SpriteAreas / Sprites);
    public readonly double MeanLineLength => Lines == 0 ? 0 : LineLengths / Lines;
    public readonly double MeanLineWidth => Lines == 0 ? 0 : LineWidths / Lines;

    public void Sprite(float width, float height)
    {
        Sprites++;
        SpriteAreas += MathF.Abs(width * height);
    }

    public void Line(float length, float width)
    {
        Lines++;
        LineLengths += length;
        LineWidths += width;
    }

    public readonly DrawCounts Plus(in DrawCounts other) => new()
    {
        Sprites = Sprites + other.Sprites, Lines = Lines + other.Lines, Texts = Texts + other.Texts,
        SpriteAreas = SpriteAreas + other.SpriteAreas, LineLengths = LineLengths + other.LineLengths, LineWidths = LineWidths + other.LineWidths,
    };
}
