using System.Numerics;

namespace Knotfall.Editor;

/// <summary>A point of a bar that ropes hang from: <see cref="X"/> along the bar, <see cref="Y"/> above it (usually 0).</summary>
public sealed class EditorBarPoint(string id, float x, float y)
{
    public string Id { get; set; } = id;
    public float X { get; set; } = x;
    public float Y { get; set; } = y;

    public IReadOnlyList<KeptJson> Extra { get; set; } = [];

    public EditorBarPoint Clone() => new(Id, X, Y) { Extra = Extra };
}
