using System.Numerics;

namespace Knotfall.Editor;

/// <summary>A top bar at x = 0 and height <see cref="Y"/>; its points are offsets from it.</summary>
public sealed class EditorBar(string id, float y)
{
    public string Id { get; set; } = id;
    public float Y { get; set; } = y;
    public List<EditorBarPoint> Points { get; } = new();
    public IReadOnlyList<KeptJson> Extra { get; set; } = [];
    /// <summary>Points of the file that the editor cannot hold, kept as written where they were.</summary>
    public IReadOnlyList<KeptElement> Kept { get; set; } = [];

    public Vector2 PointPosition(EditorBarPoint point) => new(point.X, Y + point.Y);

    /// <summary>The plank's extent along x, as the game draws it (at least 2 wide, overhanging the outer points).</summary>
    public (float MinX, float MaxX) PlankSpan(float overhang, float minimumWidth)
    {
        float min = 0f, max = 0f;
        foreach (var p in Points) { min = MathF.Min(min, p.X); max = MathF.Max(max, p.X); }
        var centre = (min + max) * 0.5f;
        var half = MathF.Max(minimumWidth, max - min + 2f * overhang) * 0.5f;
        return (centre - half, centre + half);
    }

    public EditorBar Clone()
    {
        var copy = new EditorBar(Id, Y) { Extra = Extra, Kept = Kept };
        foreach (var p in Points) copy.Points.Add(p.Clone());
        return copy;
    }
}
