using Knotfall.Engine.Rendering;
using Knotfall.Game.Feedback;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Formation;

/// <summary>
/// A wild tile ("wild": true, in place of a colour): a pearl-white orb with a plus that stands and
/// pops in the tray with tiles of any colour. It lands where a tile of any colour would stop (right
/// of the rightmost tile), and a run it stands in pops at the combo length whatever the colour.
/// </summary>
public sealed class WildTileKind : ColourTileKind
{
    public const string FLAG = "wild";

    /// <summary>The colour every wild tile has: its own, matching any.</summary>
    public static readonly TileData Colour = new("wild", new Color(0.95f, 0.94f, 0.90f), "plus") { MatchesAny = true };

    static WildTileKind() => Colour.DestroyedParticlesPrefab = EffectTemplates.PopParticles(Colour);

    public override string Name => "wild tile";
    public override string Key => FLAG;
    public override bool Flag => true;
    public override string? Mechanic => "wild tiles";
    public override bool TakesColour => false;

    internal override bool Marks(TileKeys keys) => keys.Flag(FLAG) == true;

    internal override TileDefinition Read(TileKeys keys, TileDefinition tile) => tile;

    protected override TileData ColourOf(TileDefinition def, GameContent content, string phaseName) => Colour;

    protected override TileData? LookColourOf(TileDefinition def, GameContent content) => Colour;

    public override TileDefinition Adopt(TileDefinition tile, string colour) => tile with
    {
        Kind = this,
        Color = null,
        Generator = null,
        Hidden = false,
        RopeLength = new TileDefinition("", 0f, 0f).RopeLength,
    };

    public override IEnumerable<TrayTile> TrayTiles(TileDefinition tile)
    {
        yield return new TrayTile(Colour.Id, tile.Id, FLAG, AnyColour: true);
    }
}
