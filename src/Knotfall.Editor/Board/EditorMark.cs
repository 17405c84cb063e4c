using System.Numerics;

namespace Knotfall.Editor;

/// <summary>
/// One of the editor's marks over the board, in world units: a ring round a selected tile, a
/// fault's badge and words at its object, the selection box. The window draws them over the
/// board at a size that does not follow the zoom. For a fault, <see cref="B"/>.X is how many faults its object has.
/// </summary>
public readonly record struct EditorMark(MarkStyle Style, MarkShape Shape, Vector2 A, Vector2 B, float Radius = 0f, string? Text = null);
