using Knotfall.Game.Flow;
using System.Numerics;

namespace Knotfall.Editor;

/// <summary>
/// The edits the editor makes to a phase of the level: add, delete, move, mirror, copy and paste,
/// rename. Each works on the level it is given (the session calls them inside a change) and names
/// new objects as the shipped levels do: tiles a1, a2, … (b1 in the second phase), generators g1,
/// bars a-bar, points a-p1, ropes r1.
/// </summary>
public static class EditorEdits
{
    public const float SNAP_OFF_STEP = 0.01f;
    /// <summary>Fine enough for any authored value, coarse enough to wipe float noise off a sum.</summary>
    public const float TIDY_STEP = 0.001f;

    /// <summary>A value on the grid of <paramref name="step"/>, without the float noise that would show in the file (2.4, not 2.4000001).</summary>
    public static float Snap(float value, float step)
    {
        if (!float.IsFinite(value) || step <= 0f) return value;
        // The step as the decimal it stands for: 0.1f is 0.100000001 as a float.
        var s = (decimal)Math.Round((double)step, 6);
        var snapped = (float)(double)(Math.Round((decimal)value / s, MidpointRounding.AwayFromZero) * s);
        // A small negative value rounds to a negative zero, which the file would show as -0.0.
        return snapped == 0f ? 0f : snapped;
    }

    public static Vector2 Snap(Vector2 p, float step) => new(Snap(p.X, step), Snap(p.Y, step));

    public static string AddTile(EditorLevel level, int phaseIndex, Vector2 at, string color)
    {
        var id = level.NewId(EditorLevel.PhaseStem(phaseIndex));
        level.Phases[phaseIndex].Tiles.Add(new EditorTile(id, at.X, at.Y) { Color = color });
        return id;
    }

    public const float DEFAULT_GENERATOR_ROPE_LENGTH = Knotfall.Game.Formation.GeneratorTileKind.NEW_ROPE_LENGTH;

    public static string AddGenerator(EditorLevel level, int phaseIndex, Vector2 at, IEnumerable<string> colors)
    {
        var id = level.NewId("g");
        level.Phases[phaseIndex].Tiles.Add(new EditorTile(id, at.X, at.Y) { Generator = colors.ToList(), RopeLength = DEFAULT_GENERATOR_ROPE_LENGTH });
        return id;
    }

    /// <summary>A bar at the height of <paramref name="at"/> with one point under it.</summary>
    public static (string Bar, string Point) AddBar(EditorLevel level, int phaseIndex, Vector2 at)
    {
        var stem = EditorLevel.PhaseStem(phaseIndex);
        var bar = new EditorBar(level.NewBarId(stem), at.Y);
        var point = new EditorBarPoint(level.NewId(stem + "-p"), at.X, 0f);
        bar.Points.Add(point);
        level.Phases[phaseIndex].Bars.Add(bar);
        return (bar.Id, point.Id);
    }

    public static string AddPoint(EditorLevel level, int phaseIndex, string barId, float x)
    {
        var bar = level.Phases[phaseIndex].FindBar(barId) ?? throw new ArgumentException($"no bar {barId}");
        var point = new EditorBarPoint(level.NewId(EditorLevel.PhaseStem(phaseIndex) + "-p"), x, 0f);
        bar.Points.Add(point);
        return point.Id;
    }

    /// <summary>The bar nearest to <paramref name="at"/> by height, or null when the phase has none.</summary>
    public static EditorBar? NearestBar(EditorPhase phase, Vector2 at)
        => phase.Bars.OrderBy(b => MathF.Abs(b.Y - at.Y)).FirstOrDefault();

    /// <summary>
    /// A rope between two targets of the phase (a bar point end is written first, as in the shipped
    /// files); null with <paramref name="problem"/> when the two cannot be joined.
    /// </summary>
    public static string? AddRope(EditorLevel level, int phaseIndex, string a, string b, out string? problem)
    {
        var phase = level.Phases[phaseIndex];
        problem = null;
        if (a == b) { problem = "a rope joins two different things"; return null; }
        var aIsPoint = phase.FindPoint(a).Point is not null;
        var bIsPoint = phase.FindPoint(b).Point is not null;
        if (!aIsPoint && phase.FindTile(a) is null || !bIsPoint && phase.FindTile(b) is null) { problem = "a rope joins bar points and tiles"; return null; }
        if (aIsPoint && bIsPoint) { problem = "a rope between two bar points holds nothing"; return null; }
        if (phase.Ropes.Any(r => r.From.TargetId == a && r.To.TargetId == b || r.From.TargetId == b && r.To.TargetId == a)) { problem = $"{a} and {b} are already joined"; return null; }
        var (from, to) = bIsPoint ? (b, a) : (a, b);
        var id = level.NewId("r");
        phase.Ropes.Add(new EditorRope(id, EditorRopeEnd.To(from), EditorRopeEnd.To(to)));
        return id;
    }

    /// <summary>Deletes the objects and every rope that hangs on one of them; a bar goes with its points.</summary>
    public static int Delete(EditorLevel level, int phaseIndex, IReadOnlySet<string> ids)
    {
        var phase = level.Phases[phaseIndex];
        var gone = new HashSet<string>(ids, StringComparer.Ordinal);
        foreach (var bar in phase.Bars.Where(b => gone.Contains(b.Id)))
            foreach (var point in bar.Points) gone.Add(point.Id);
        var count = 0;
        count += phase.Tiles.RemoveAll(t => gone.Contains(t.Id));
        count += phase.Bars.RemoveAll(b => gone.Contains(b.Id));
        foreach (var bar in phase.Bars) count += bar.Points.RemoveAll(p => gone.Contains(p.Id));
        count += phase.Ropes.RemoveAll(r => gone.Contains(r.Id) || r.From.TargetId is { } f && gone.Contains(f) || r.To.TargetId is { } t && gone.Contains(t));
        return count;
    }

    /// <summary>
    /// Where the objects are, as they are about to be moved: the start of a drag, from which every
    /// step of the drag is measured (so snapping never drifts).
    /// </summary>
    public sealed record Placement(Dictionary<string, Vector2> Tiles, Dictionary<string, float> Bars, Dictionary<string, float> Points, Dictionary<string, (Vector2? From, Vector2? To)> RopeEnds);

    public static Placement PlacementOf(EditorPhase phase, IReadOnlySet<string> ids)
    {
        var placement = new Placement(new(), new(), new(), new());
        foreach (var tile in phase.Tiles.Where(t => ids.Contains(t.Id))) placement.Tiles[tile.Id] = tile.Position;
        foreach (var bar in phase.Bars)
        {
            var whole = ids.Contains(bar.Id);
            if (whole) placement.Bars[bar.Id] = bar.Y;
            // A selected bar carries its points; a point selected on its own slides along its bar.
            foreach (var point in bar.Points.Where(p => whole || ids.Contains(p.Id))) placement.Points[point.Id] = point.X;
        }
        // Ends authored at a position move with what they belong to, or with their rope when it is selected.
        foreach (var rope in phase.Ropes)
        {
            var from = rope.From.Position is { } f && (ids.Contains(rope.Id) || Moves(rope.From.TargetId)) ? f : (Vector2?)null;
            var to = rope.To.Position is { } t && (ids.Contains(rope.Id) || Moves(rope.To.TargetId)) ? t : (Vector2?)null;
            if (from is not null || to is not null) placement.RopeEnds[rope.Id] = (from, to);
        }
        return placement;

        bool Moves(string? target) => target is not null && (placement.Tiles.ContainsKey(target) || placement.Points.ContainsKey(target));
    }

    /// <summary>Puts everything of <paramref name="start"/> at its start place plus <paramref name="delta"/> (without float noise).</summary>
    public static void Move(EditorPhase phase, Placement start, Vector2 delta)
    {
        foreach (var tile in phase.Tiles)
            if (start.Tiles.TryGetValue(tile.Id, out var p)) { tile.X = Snap(p.X + delta.X, TIDY_STEP); tile.Y = Snap(p.Y + delta.Y, TIDY_STEP); }
        foreach (var bar in phase.Bars)
        {
            if (start.Bars.TryGetValue(bar.Id, out var y)) bar.Y = Snap(y + delta.Y, TIDY_STEP);
            foreach (var point in bar.Points)
                if (start.Points.TryGetValue(point.Id, out var x)) point.X = Snap(x + delta.X, TIDY_STEP);
        }
        foreach (var rope in phase.Ropes)
        {
            if (!start.RopeEnds.TryGetValue(rope.Id, out var ends)) continue;
            if (ends.From is { } f) rope.From = rope.From with { Position = Snap(f + delta, TIDY_STEP) };
            if (ends.To is { } t) rope.To = rope.To with { Position = Snap(t + delta, TIDY_STEP) };
        }
    }

    /// <summary>Flips the objects left-right about x = <paramref name="axis"/>; ropes follow their ends.</summary>
    public static void Mirror(EditorPhase phase, IReadOnlySet<string> ids, float axis)
    {
        var placement = PlacementOf(phase, ids);
        foreach (var tile in phase.Tiles.Where(t => placement.Tiles.ContainsKey(t.Id))) tile.X = Flip(tile.X);
        foreach (var bar in phase.Bars)
            foreach (var point in bar.Points.Where(p => placement.Points.ContainsKey(p.Id))) point.X = Flip(point.X);
        foreach (var rope in phase.Ropes.Where(r => placement.RopeEnds.ContainsKey(r.Id)))
        {
            var (from, to) = placement.RopeEnds[rope.Id];
            if (from is { } f) rope.From = rope.From with { Position = new Vector2(Flip(f.X), f.Y) };
            if (to is { } t) rope.To = rope.To with { Position = new Vector2(Flip(t.X), t.Y) };
        }

        float Flip(float x) => Snap(2f * axis - x, TIDY_STEP);
    }

    /// <summary>The middle of the objects along x (for a flip in place).</summary>
    public static float CentreX(EditorPhase phase, IReadOnlySet<string> ids)
    {
        var xs = new List<float>();
        xs.AddRange(phase.Tiles.Where(t => ids.Contains(t.Id)).Select(t => t.X));
        foreach (var bar in phase.Bars)
            xs.AddRange(bar.Points.Where(p => ids.Contains(bar.Id) || ids.Contains(p.Id)).Select(p => p.X));
        return xs.Count == 0 ? 0f : (xs.Min() + xs.Max()) * 0.5f;
    }

    /// <summary>
    /// Renames an object and every reference to it (rope ends, the lesson's ropes); null when done,
    /// else why not.
    /// </summary>
    public static string? Rename(EditorLevel level, int phaseIndex, string oldId, string newId)
    {
        if (oldId == newId) return null;
        if (ContentNames.CheckId(newId) is { } problem) return problem;
        if (level.UsedIds().Contains(newId)) return $"\"{newId}\" is already used in this level";
        var phase = level.Phases[phaseIndex];
        var found = false;
        if (phase.FindTile(oldId) is { } tile) { tile.Id = newId; found = true; }
        if (phase.FindBar(oldId) is { } bar) { bar.Id = newId; found = true; }
        if (phase.FindPoint(oldId).Point is { } point) { point.Id = newId; found = true; }
        if (phase.FindRope(oldId) is { } rope)
        {
            rope.Id = newId;
            rope.IdWritten = true;
            found = true;
            if (level.Tutorial is { } lesson)
                for (var i = 0; i < lesson.RopesToCutInOrder.Count; i++)
                    if (lesson.RopesToCutInOrder[i] == oldId) lesson.RopesToCutInOrder[i] = newId;
        }
        if (!found) return $"no \"{oldId}\" in this phase";
        if (level.Introduction is { } introduction)
            for (var i = 0; i < introduction.PointAt.Count; i++)
                if (introduction.PointAt[i] == oldId) introduction.PointAt[i] = newId;
        foreach (var r in phase.Ropes)
        {
            if (r.From.TargetId == oldId) r.From = r.From with { TargetId = newId };
            if (r.To.TargetId == oldId) r.To = r.To with { TargetId = newId };
        }
        return null;
    }

    // ---- phases ------------------------------------------------------------------------------

    public static void AddPhase(EditorLevel level, int at) => level.Phases.Insert(at, EditorPhase.WithBar(level, at));

    public static void MovePhase(EditorLevel level, int from, int to)
    {
        var phase = level.Phases[from];
        level.Phases.RemoveAt(from);
        level.Phases.Insert(to, phase);
    }
}
