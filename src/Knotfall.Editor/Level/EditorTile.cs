using System.Numerics;
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;

namespace Knotfall.Editor;

/// <summary>A tile of a kind (<see cref="Kind"/>): a colour tile (<see cref="Color"/> set), a generator (<see cref="Generator"/> set, its queue of colours), ...</summary>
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

    private TileKind? _kind;

    /// <summary>The tile's kind: a colour tile, a hidden one or a generator as its fields tell, or the kind it was given.</summary>
    public TileKind Kind
    {
        get => _kind ?? TileKinds.Of(IsGenerator, Hidden);
        set => _kind = TileKinds.ToldByFields(value) ? null : value;
    }

    /// <summary>The tile as the game reads it from the file the editor writes.</summary>
    public TileDefinition ToDefinition() => new(Id, X, Y)
    {
        Kind = Kind,
        Color = Color,
        Generator = Generator,
        RopeLength = RopeLength ?? s_defaultRopeLength,
        Hidden = Hidden,
        Radius = Radius,
        Mass = Mass,
        GravityScale = GravityScale,
        Drag = Drag,
        AngularDrag = AngularDrag,
        LockRotation = LockRotation,
    };

    /// <summary>Takes on the kind of <paramref name="tile"/> and what that kind holds: its colour, its queue, its crate, its rope length.</summary>
    public void TakeKindOf(TileDefinition tile)
    {
        Color = tile.Color;
        Generator = tile.Generator?.ToList();
        Hidden = tile.Hidden;
        RopeLength = RopeLengthOf(tile);
        Kind = tile.Kind;
    }

    /// <summary>The rope length the editor holds for a tile as read: a generator's always, another kind's only when the file gives one.</summary>
    public static float? RopeLengthOf(TileDefinition tile) => tile.Kind.LetsDownTiles || tile.RopeLength != s_defaultRopeLength ? tile.RopeLength : null;

    private static readonly float s_defaultRopeLength = new TileDefinition("", 0f, 0f).RopeLength;

    public EditorTile Clone()
    {
        var copy = (EditorTile)MemberwiseClone();
        copy.Generator = Generator is null ? null : new List<string>(Generator);
        return copy;
    }
}
