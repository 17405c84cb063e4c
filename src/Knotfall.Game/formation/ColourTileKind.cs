using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Formation;

/// <summary>
/// The plain tile: a glass orb of one colour ("color": the colour's id) that has to be brought down
/// into the tray.
/// </summary>
public class ColourTileKind : TileKind
{
    public const string KEY = "color";

    public override string Name => "colour tile";
    public override string Key => KEY;

    public override bool TakesColour => true;

    /// <summary>The colour the tile is built with: its file's, from the content's colours.</summary>
    protected virtual TileData ColourOf(TileDefinition def, GameContent content, string phaseName) => PhaseTemplateBuilder.Colour(content, def.Color, def.Id, phaseName);

    /// <summary>The colour its look shows, or null for one the content does not have.</summary>
    protected virtual TileData? LookColourOf(TileDefinition def, GameContent content) => def.Color is { } id ? content.Colors.GetValueOrDefault(id) : null;

    /// <summary>Whether a crate covers the tile when it is built.</summary>
    protected virtual bool Covered => false;

    internal override TileDefinition Read(TileKeys keys, TileDefinition tile) => tile with { Color = keys.Colour(KEY) };

    public override PlayerTile Build(GameObject root, TileDefinition def, GameContent content, string phaseName)
    {
        var go = root.CreateChild(def.Id, new Vector3(def.X, def.Y, 0f));
        BoardTemplates.NormalTile.Build(go);
        var tile = go.GetComponent<NormalTile>()!;
        tile.InitializeData(ColourOf(def, content, phaseName));
        tile.isHidden = Covered;
        if (def.Radius is { } r)
        {
            var scale = r / BoardTemplates.TILE_RADIUS;
            tile.meshRenderer!.Transform.LocalScale = new Vector3(scale, scale, 1f);
            tile.HiddenBox!.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
        return tile;
    }

    public override void BuildLook(GameObject go, TileDefinition def, GameContent content, float radius)
    {
        var orb = BoardTemplates.BuildOrb(go);
        var scale = radius / BoardTemplates.TILE_RADIUS;
        orb.Transform.LocalScale = new Vector3(scale, scale, 1f);
        if (LookColourOf(def, content) is { } colour)
        {
            orb.Material = colour.Material;
            orb.Overlay = colour.Symbol;
        }
        // A colour the content does not have: a plain grey orb.
        else orb.Material = new Material(new Color(0.85f, 0.85f, 0.85f), "glossy");
    }

    public override TileDefinition Adopt(TileDefinition tile, string colour) => tile with
    {
        Kind = this,
        Color = tile.Color ?? tile.Generator?.FirstOrDefault() ?? colour,
        Generator = null,
        Hidden = Covered,
        RopeLength = new TileDefinition("", 0f, 0f).RopeLength,
    };

    public override IEnumerable<TrayTile> TrayTiles(TileDefinition tile)
    {
        if (tile.Color is { } colour) yield return new TrayTile(colour, tile.Id, KEY);
    }
}
