using System.Numerics;

namespace Knotfall.Editor;

/// <summary>A rope end: a bar point or tile (<see cref="TargetId"/>), optionally at an authored position, or a bare position.</summary>
public sealed record EditorRopeEnd(string? TargetId, Vector2? Position = null)
{
    public static EditorRopeEnd To(string targetId) => new(targetId);
}
