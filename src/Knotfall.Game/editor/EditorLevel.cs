using System.Numerics;

namespace Knotfall.Game.Editor;

/// <summary>
/// The level on the editor's table: the same things a level file holds, in the file's order, as
/// plain mutable objects. Every change goes through <see cref="EditorSession"/>, which keeps a
/// whole copy (<see cref="Clone"/>) per undo step; ids are unique through the whole level, as the
/// loader wants.
/// </summary>
public sealed class EditorLevel
{
    public List<EditorPhase> Phases { get; } = new();
    /// <summary>The first level's scripted lesson (the file's "tutorial" key), or null.</summary>
    public EditorLesson? Tutorial { get; set; }
    /// <summary>The message that introduces something new, shown once per player (the file's "introduction" key), or null.</summary>
    public EditorIntroduction? Introduction { get; set; }

    /// <summary>A level to start from: one phase with one bar of three points.</summary>
    public static EditorLevel Blank()
    {
        var level = new EditorLevel();
        level.Phases.Add(EditorPhase.WithBar(level, 0));
        return level;
    }

    public EditorLevel Clone()
    {
        var copy = new EditorLevel { Tutorial = Tutorial?.Clone(), Introduction = Introduction?.Clone() };
        foreach (var phase in Phases) copy.Phases.Add(phase.Clone());
        return copy;
    }

    /// <summary>Every id the level uses: bars, bar points, tiles and ropes.</summary>
    public HashSet<string> UsedIds()
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var phase in Phases) phase.CollectIds(ids);
        return ids;
    }

    /// <summary>
    /// A fresh id: <paramref name="stem"/> followed by the smallest number no object of the level
    /// uses yet ("a7", "a-p4", "r12"); <paramref name="reserved"/> holds ids handed out but not yet added.
    /// </summary>
    public string NewId(string stem, ISet<string>? reserved = null)
    {
        var used = UsedIds();
        for (var n = 1; ; n++)
        {
            var id = stem + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!used.Contains(id) && reserved?.Contains(id) != true) return id;
        }
    }

    /// <summary>A bar's id: the plain "a-bar" for the phase's first, "a-bar2" and on when that is taken.</summary>
    public string NewBarId(string phaseStem, ISet<string>? reserved = null)
    {
        var used = UsedIds();
        var plain = phaseStem + "-bar";
        if (!used.Contains(plain) && reserved?.Contains(plain) != true) return plain;
        for (var n = 2; ; n++)
        {
            var id = plain + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!used.Contains(id) && reserved?.Contains(id) != true) return id;
        }
    }

    /// <summary>The letter that starts the ids of phase <paramref name="index"/>: a, b, c, … (z from the 26th on).</summary>
    public static string PhaseStem(int index) => ((char)('a' + Math.Min(index, 25))).ToString();
}

/// <summary>One phase: its bars, tiles and ropes, in file order.</summary>
public sealed class EditorPhase
{
    public List<EditorBar> Bars { get; } = new();
    public List<EditorTile> Tiles { get; } = new();
    public List<EditorRope> Ropes { get; } = new();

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
        var copy = new EditorPhase();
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

/// <summary>A top bar at x = 0 and height <see cref="Y"/>; its points are offsets from it.</summary>
public sealed class EditorBar(string id, float y)
{
    public string Id { get; set; } = id;
    public float Y { get; set; } = y;
    public List<EditorBarPoint> Points { get; } = new();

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
        var copy = new EditorBar(Id, Y);
        foreach (var p in Points) copy.Points.Add(p.Clone());
        return copy;
    }
}

/// <summary>A point of a bar that ropes hang from: <see cref="X"/> along the bar, <see cref="Y"/> above it (usually 0).</summary>
public sealed class EditorBarPoint(string id, float x, float y)
{
    public string Id { get; set; } = id;
    public float X { get; set; } = x;
    public float Y { get; set; } = y;

    public EditorBarPoint Clone() => new(Id, X, Y);
}

/// <summary>A colour tile (<see cref="Color"/> set) or a generator (<see cref="Generator"/> set, its queue of colours).</summary>
public sealed class EditorTile(string id, float x, float y)
{
    public string Id { get; set; } = id;
    public float X { get; set; } = x;
    public float Y { get; set; } = y;
    public string? Color { get; set; }
    public List<string>? Generator { get; set; }
    /// <summary>The length of a generator's released ropes; null when the file leaves it out.</summary>
    public float? RopeLength { get; set; }
    public bool Hidden { get; set; }
    public float? Radius { get; set; }
    public float? Mass { get; set; }
    public float? GravityScale { get; set; }
    public float? Drag { get; set; }
    public float? AngularDrag { get; set; }
    public bool? LockRotation { get; set; }

    public bool IsGenerator => Generator is not null;
    public Vector2 Position => new(X, Y);

    public EditorTile Clone()
    {
        var copy = (EditorTile)MemberwiseClone();
        copy.Generator = Generator is null ? null : new List<string>(Generator);
        return copy;
    }
}

/// <summary>
/// A rope between two ends. <see cref="Id"/> is its name in the game; <see cref="IdWritten"/> says
/// whether the file spells it out (otherwise the loader names it r1, r2, … and the writer keeps
/// it unwritten only while that naming gives the same name).
/// </summary>
public sealed class EditorRope(string id, EditorRopeEnd from, EditorRopeEnd to)
{
    public string Id { get; set; } = id;
    public bool IdWritten { get; set; }
    public EditorRopeEnd From { get; set; } = from;
    public EditorRopeEnd To { get; set; } = to;
    public bool Breakable { get; set; } = true;
    public float? Stiffness { get; set; }

    public bool Touches(string targetId) => From.TargetId == targetId || To.TargetId == targetId;

    public EditorRope Clone() => (EditorRope)MemberwiseClone();
}

/// <summary>A rope end: a bar point or tile (<see cref="TargetId"/>), optionally at an authored position, or a bare position.</summary>
public sealed record EditorRopeEnd(string? TargetId, Vector2? Position = null)
{
    public static EditorRopeEnd To(string targetId) => new(targetId);
}

/// <summary>
/// A level's introduction: the text the player reads and the ids of the first phase it points at.
/// <see cref="PointAtList"/> keeps how the file writes one id: as a list or as the id alone.
/// </summary>
public sealed class EditorIntroduction
{
    public string Text { get; set; } = "";
    public List<string> PointAt { get; set; } = new();
    public bool PointAtList { get; set; }

    public EditorIntroduction Clone() => new() { Text = Text, PointAt = new(PointAt), PointAtList = PointAtList };
}

/// <summary>The scripted lesson: the ropes to cut in order, the pauses between them, one message and its height per rope.</summary>
public sealed class EditorLesson
{
    public List<string> RopesToCutInOrder { get; set; } = new();
    public List<float> Delays { get; set; } = new();
    public List<string> Texts { get; set; } = new();
    public List<float> TextsPositions { get; set; } = new();

    public EditorLesson Clone() => new()
    {
        RopesToCutInOrder = new(RopesToCutInOrder),
        Delays = new(Delays),
        Texts = new(Texts),
        TextsPositions = new(TextsPositions),
    };
}
