using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Formation;

/// <summary>
/// A colour tile under a crate ("hidden": true) that hides its colour and symbol until one of its
/// ropes goes (<see cref="TileHiddenBox"/>); in the tray it matches by its real colour.
/// </summary>
public sealed class HiddenTileKind : ColourTileKind
{
    public const string FLAG = "hidden";

    public override string Name => "hidden tile";
    public override string Key => FLAG;
    public override bool Flag => true;
    public override string? Mechanic => "crates";
    public override TileKind? Dresses => TileKinds.Colour;
    protected override bool Covered => true;

    internal override TileDefinition Read(TileKeys keys, TileDefinition tile) => tile with { Hidden = keys.Flag(FLAG) ?? false };

    internal override bool Wears(TileDefinition tile) => tile.Hidden;

    public override void BuildLook(GameObject go, TileDefinition def, GameContent content, float radius)
    {
        base.BuildLook(go, def, content, radius);
        var scale = radius / BoardTemplates.TILE_RADIUS;
        BoardTemplates.BuildCrateLook(go).Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>The crate a little see-through, so that the designer still sees the colour under it.</summary>
    public override void BuildEditorLook(GameObject go, TileDefinition def, GameContent content, float radius)
    {
        BuildLook(go, def, content, radius);
        var box = go.Transform.Find("HiddenBox")!.GameObject;
        foreach (var part in box.GetComponentsInChildren<MeshRenderer>())
            part.Material.Color = part.Material.Color.WithAlpha(part.GameObject == box ? 0.72f : 0.55f);
    }
}
