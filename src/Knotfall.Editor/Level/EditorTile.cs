using System.Numerics;

namespace Knotfall.Editor;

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
    /// <summary>Keys of the tile the editor does not hold, kept as written.</summary>
    public IReadOnlyList<KeptJson> Extra { get; set; } = [];

    public bool IsGenerator => Generator is not null;
    public Vector2 Position => new(X, Y);

    public EditorTile Clone()
    {
        var copy = (EditorTile)MemberwiseClone();
        copy.Generator = Generator is null ? null : new List<string>(Generator);
        return copy;
    }
}
