using System.Numerics;

namespace Knotfall.Editor;

/// <summary>One phase: its bars, tiles and ropes, in file order.</summary>
public sealed class EditorPhase
{
    public List<EditorBar> Bars { get; } = new();
    public List<EditorTile> Tiles { get; } = new();
    public List<EditorRope> Ropes { get; } = new();
    /// <summary>Keys of the phase the editor does not hold, kept as written.</summary>
    public IReadOnlyList<KeptJson> Extra { get; set; } = [];
    /// <summary>Bars, tiles and ropes of the file that the editor cannot hold, kept as written where they were.</summary>
    public IReadOnlyList<KeptElement> Kept { get; set; } = [];

    public const float DEFAULT_BAR_Y = 6.5f;

    /// <summary>An empty phase for position <paramref name="index"/> with a bar of three points, as most boards start.</summary>
    public static EditorPhase WithBar(EditorLevel level, int index)
    {
        var phase = new EditorPhase();
        var stem = EditorLevel.PhaseStem(index);
        var reserved = new HashSet<string>(StringComparer.Ordinal);
        var bar = new EditorBar(level.NewBarId(stem), DEFAULT_BAR_Y);
        foreach (var x in new[] { -2.4f, 0f, 2.4f })
        {
            var id = level.NewId(stem + "-p", reserved);
            reserved.Add(id);
            bar.Points.Add(new EditorBarPoint(id, x, 0f));
        }
        phase.Bars.Add(bar);
        return phase;
    }

    public EditorPhase Clone()
    {
        var copy = new EditorPhase { Extra = Extra, Kept = Kept };
        foreach (var bar in Bars) copy.Bars.Add(bar.Clone());
        foreach (var tile in Tiles) copy.Tiles.Add(tile.Clone());
        foreach (var rope in Ropes) copy.Ropes.Add(rope.Clone());
        return copy;
    }

    internal void CollectIds(HashSet<string> ids)
    {
        foreach (var bar in Bars)
        {
            ids.Add(bar.Id);
            foreach (var point in bar.Points) ids.Add(point.Id);
        }
        foreach (var tile in Tiles) ids.Add(tile.Id);
        foreach (var rope in Ropes) ids.Add(rope.Id);
    }

    /// <summary>Every id of this phase.</summary>
    public HashSet<string> AllIds()
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        CollectIds(ids);
        return ids;
    }

    public EditorTile? FindTile(string id) => Tiles.Find(t => t.Id == id);
    public EditorRope? FindRope(string id) => Ropes.Find(r => r.Id == id);
    public EditorBar? FindBar(string id) => Bars.Find(b => b.Id == id);

    /// <summary>The bar point <paramref name="id"/> and its bar, or nulls.</summary>
    public (EditorBar? Bar, EditorBarPoint? Point) FindPoint(string id)
    {
        foreach (var bar in Bars)
            if (bar.Points.Find(p => p.Id == id) is { } point) return (bar, point);
        return (null, null);
    }

    /// <summary>Where a rope end may sit: the world position of the bar point or tile <paramref name="id"/>, or null.</summary>
    public Vector2? TargetPosition(string id)
    {
        if (FindTile(id) is { } tile) return tile.Position;
        var (bar, point) = FindPoint(id);
        return bar is not null && point is not null ? bar.PointPosition(point) : null;
    }

    /// <summary>Where a rope end is drawn: its authored position, else its target's.</summary>
    public Vector2? EndPosition(EditorRopeEnd end) => end.Position ?? (end.TargetId is { } id ? TargetPosition(id) : null);
}
