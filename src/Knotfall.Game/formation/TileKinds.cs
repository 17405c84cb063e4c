namespace Knotfall.Game.Formation;

/// <summary>Every kind of tile the game knows, in the order the level reader looks for them.</summary>
public static class TileKinds
{
    public static readonly ColourTileKind Colour = new();
    public static readonly HiddenTileKind Hidden = new();
    public static readonly GeneratorTileKind Generator = new();
    public static readonly WildTileKind Wild = new();

    /// <summary>All kinds: the standing ones first (one of their keys makes a tile), then the dressings.</summary>
    public static readonly IReadOnlyList<TileKind> All = [Colour, Generator, Wild, Hidden];

    /// <summary>The standing kinds: a tile's file holds the key of exactly one.</summary>
    public static IEnumerable<TileKind> Standing => All.Where(k => k.Dresses is null);

    /// <summary>The dressing kinds, each marked by its key being true on a tile of the kind it dresses.</summary>
    public static IEnumerable<TileKind> Dressings => All.Where(k => k.Dresses is not null);

    /// <summary>
    /// The kind of a tile made in code rather than read (whose <see cref="TileDefinition.Kind"/> was
    /// not given): a generator when it has a queue, a hidden tile when it is hidden, else a colour tile.
    /// </summary>
    public static TileKind Of(bool generator, bool hidden) => generator ? Generator : hidden ? Hidden : Colour;

    /// <summary>Whether a tile's fields tell that it is of <paramref name="kind"/> (<see cref="Of"/>), so that it need not be kept.</summary>
    public static bool ToldByFields(TileKind kind) => kind == Colour || kind == Hidden || kind == Generator;
}
