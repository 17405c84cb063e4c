using System.Numerics;

namespace Knotfall.Editor;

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
    /// <summary>Keys of the rope the editor does not hold, kept as written.</summary>
    public IReadOnlyList<KeptJson> Extra { get; set; } = [];

    public bool Touches(string targetId) => From.TargetId == targetId || To.TargetId == targetId;

    public EditorRope Clone() => (EditorRope)MemberwiseClone();
}
