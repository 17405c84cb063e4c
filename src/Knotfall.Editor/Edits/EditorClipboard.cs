using System.Numerics;

namespace Knotfall.Editor;

/// <summary>
/// Copied objects: tiles, whole bars, bar points (remembering their bar) and the ropes whose two
/// ends were copied too. A paste gives every object a new id and joins the pasted ropes to the
/// pasted copies.
/// </summary>
public sealed class EditorClipboard
{
    private readonly List<EditorTile> _tiles = new();
    private readonly List<EditorBar> _bars = new();
    private readonly List<(string Bar, EditorBarPoint Point)> _points = new();
    private readonly List<EditorRope> _ropes = new();

    public int Count => _tiles.Count + _bars.Count + _points.Count + _ropes.Count;

    /// <summary>The middle of what was copied.</summary>
    public Vector2 Centre { get; private set; }

    public static EditorClipboard Copy(EditorPhase phase, IReadOnlySet<string> ids)
    {
        var clip = new EditorClipboard();
        var copied = new HashSet<string>(StringComparer.Ordinal);
        var spots = new List<Vector2>();
        foreach (var tile in phase.Tiles.Where(t => ids.Contains(t.Id)))
        {
            clip._tiles.Add(tile.Clone());
            copied.Add(tile.Id);
            spots.Add(tile.Position);
        }
        foreach (var bar in phase.Bars)
        {
            if (ids.Contains(bar.Id))
            {
                clip._bars.Add(bar.Clone());
                foreach (var p in bar.Points) { copied.Add(p.Id); spots.Add(bar.PointPosition(p)); }
                if (bar.Points.Count == 0) spots.Add(new Vector2(0f, bar.Y));
                continue;
            }
            foreach (var point in bar.Points.Where(p => ids.Contains(p.Id)))
            {
                clip._points.Add((bar.Id, point.Clone()));
                copied.Add(point.Id);
                spots.Add(bar.PointPosition(point));
            }
        }
        foreach (var rope in phase.Ropes)
            if (rope.From.TargetId is { } f && copied.Contains(f) && rope.To.TargetId is { } t && copied.Contains(t))
                clip._ropes.Add(rope.Clone());
        if (spots.Count > 0) clip.Centre = (spots.Aggregate(Vector2.Min) + spots.Aggregate(Vector2.Max)) * 0.5f;
        return clip;
    }

    /// <summary>
    /// Adds a copy of everything to the phase, moved by <paramref name="offset"/> (points stay on
    /// their bar, moved along it; a point whose bar is not in this phase goes on the nearest bar).
    /// Returns the new ids.
    /// </summary>
    public List<string> PasteInto(EditorLevel level, int phaseIndex, Vector2 offset)
    {
        var phase = level.Phases[phaseIndex];
        var stem = EditorLevel.PhaseStem(phaseIndex);
        var reserved = new HashSet<string>(StringComparer.Ordinal);
        var renamed = new Dictionary<string, string>(StringComparer.Ordinal);
        var added = new List<string>();
        string Fresh(string old, string idStem)
        {
            var id = level.NewId(idStem, reserved);
            reserved.Add(id);
            renamed[old] = id;
            added.Add(id);
            return id;
        }

        foreach (var source in _tiles)
        {
            var tile = source.Clone();
            tile.Id = Fresh(source.Id, tile.IsGenerator ? "g" : stem);
            tile.X = Tidy(tile.X + offset.X);
            tile.Y = Tidy(tile.Y + offset.Y);
            phase.Tiles.Add(tile);
        }
        foreach (var source in _bars)
        {
            var bar = new EditorBar(FreshBar(source.Id), Tidy(source.Y + offset.Y));
            foreach (var p in source.Points) bar.Points.Add(new EditorBarPoint(Fresh(p.Id, stem + "-p"), Tidy(p.X + offset.X), p.Y));
            phase.Bars.Add(bar);
        }
        foreach (var (barId, source) in _points)
        {
            var bar = phase.FindBar(barId) ?? EditorEdits.NearestBar(phase, new Vector2(source.X, Centre.Y + offset.Y));
            bar?.Points.Add(new EditorBarPoint(Fresh(source.Id, stem + "-p"), Tidy(source.X + offset.X), source.Y));
        }
        foreach (var source in _ropes)
        {
            if (!renamed.TryGetValue(source.From.TargetId!, out var from) || !renamed.TryGetValue(source.To.TargetId!, out var to)) continue;
            var rope = source.Clone();
            rope.Id = Fresh(source.Id, "r");
            rope.IdWritten = false;
            rope.From = new EditorRopeEnd(from, source.From.Position is { } pf ? EditorEdits.Snap(pf + offset, EditorEdits.TIDY_STEP) : null);
            rope.To = new EditorRopeEnd(to, source.To.Position is { } pt ? EditorEdits.Snap(pt + offset, EditorEdits.TIDY_STEP) : null);
            phase.Ropes.Add(rope);
        }
        return added;

        // Sums of floats carry noise ("2.70000005") that would show in the file.
        static float Tidy(float v) => EditorEdits.Snap(v, EditorEdits.TIDY_STEP);

        string FreshBar(string old)
        {
            var id = level.NewBarId(stem, reserved);
            reserved.Add(id);
            renamed[old] = id;
            added.Add(id);
            return id;
        }
    }
}
