using Knotfall.Engine.Core;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Formation;

/// <summary>
/// One kind of tile, in one place: the keys a level file gives a tile of this kind (read here, and
/// written back by the level editor), how the tile is built into a phase's formation, how it looks
/// (the game's board and the editor's draw it alike), what it brings down into the tray, and what
/// the playtester calls it. Every kind is listed in <see cref="TileKinds"/>; docs/mechanics.md tells
/// how to add one.
/// </summary>
/// <remarks>
/// A tile is of one standing kind, chosen by the key its file holds ("color", "generator"): a tile
/// holds exactly one of these. A dressing kind (<see cref="Dresses"/>) is a standing kind's tile
/// with something more, marked by its key being true ("hidden": true on a colour tile).
/// </remarks>
public abstract class TileKind
{
    /// <summary>What the editor and the docs call a tile of this kind ("colour tile", "generator").</summary>
    public abstract string Name { get; }

    /// <summary>The level file's key that makes a tile of this kind.</summary>
    public abstract string Key { get; }

    /// <summary>Whether the kind's key is a flag, true on its tiles ("hidden": true), rather than a value of their own.</summary>
    public virtual bool Flag => false;

    /// <summary>The mechanic the playtester names for a level with a tile of this kind, or null when it is none of its own.</summary>
    public virtual string? Mechanic => null;

    /// <summary>The standing kind this one dresses (a hidden tile is a colour tile under a crate), or null for a standing kind.</summary>
    public virtual TileKind? Dresses => null;

    /// <summary>Whether a tile of this kind has a colour of its own, which the editor's colour picker sets.</summary>
    public virtual bool TakesColour => false;

    /// <summary>Whether a tile of this kind lets tiles down on ropes of its "ropeLength" (a generator), so that the editor always shows it.</summary>
    public virtual bool LetsDownTiles => false;

    /// <summary>The radius of a tile of this kind whose file gives none.</summary>
    public virtual float DefaultRadius => BoardTemplates.TILE_RADIUS;

    /// <summary>For a standing kind: whether the tile object is of this kind (its key is there).</summary>
    internal virtual bool Marks(TileKeys keys) => keys.Has(Key);

    /// <summary>
    /// Reads the keys of this kind into <paramref name="tile"/> (read so far: the keys every tile
    /// has): a standing kind when its key is there, a dressing kind on every tile, with its flag.
    /// </summary>
    internal abstract TileDefinition Read(TileKeys keys, TileDefinition tile);

    /// <summary>For a dressing kind: whether <paramref name="tile"/>, as read, wears it (its flag was true).</summary>
    internal virtual bool Wears(TileDefinition tile) => false;

    /// <summary>Builds the tile into the formation under <paramref name="root"/>, named by its id, at its place.</summary>
    public abstract PlayerTile Build(GameObject root, TileDefinition tile, GameContent content, string phaseName);

    /// <summary>
    /// The tile as the player sees it, on <paramref name="go"/> (at the tile's place) with no
    /// behaviour: what the level editor draws. <paramref name="radius"/> is the tile's.
    /// </summary>
    public abstract void BuildLook(GameObject go, TileDefinition tile, GameContent content, float radius);

    /// <summary>The tile in the level editor's board: its look, with what a designer needs to see besides (a generator's queue).</summary>
    public virtual void BuildEditorLook(GameObject go, TileDefinition tile, GameContent content, float radius) => BuildLook(go, tile, content, radius);

    /// <summary>
    /// A tile of this kind made in the level editor out of <paramref name="tile"/>, of another kind:
    /// its id, place and body stay, and what the kinds share carries over (a colour tile's colour
    /// fills a generator's queue); <paramref name="colour"/> is the colour at hand.
    /// </summary>
    public abstract TileDefinition Adopt(TileDefinition tile, string colour);

    /// <summary>
    /// The tiles this one brings down into the tray over the level, in order: each one's colour,
    /// the id it goes by and the key of the file that gives it (for the validator's messages).
    /// </summary>
    public abstract IEnumerable<TrayTile> TrayTiles(TileDefinition tile);

    public override string ToString() => Name;
}

/// <summary>
/// A tile that comes down into the tray: its colour's id, the id it goes by, the key of its tile's
/// file entry that gives it ("color", "generator[2]"), and whether it matches tiles of any colour.
/// </summary>
public sealed record TrayTile(string Colour, string Id, string Key, bool AnyColour = false);
