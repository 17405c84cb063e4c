using Knotfall.Engine.Core;
using Knotfall.Game.Formation;

namespace Knotfall.Game.Collector;

/// <summary>One slot of the tray. It holds its tile by being the tile's parent.</summary>
public sealed class BottomCollectorSlot : Behaviour
{
    public new Transform Transform { get; set; } = null!;

    /// <summary>
    /// The first tile on the slot or beneath it (depth first, children in the order attached).
    /// A slot shared for a moment with a tile being collected reports the one attached first.
    /// </summary>
    public NormalTile? AttachedTile => GameObject.GetComponentInChildren<NormalTile>();

    protected override void OnCreate() => Transform = base.Transform;

    /// <summary>Parents the tile to the slot, keeping where it is; the tray eases it into place.</summary>
    public void AttachTile(NormalTile normalTile) => normalTile.Transform.SetParent(Transform, worldPositionStays: true);

    /// <summary>Makes the slot's tile a root object again, where it stands.</summary>
    public void DetachTile() => AttachedTile?.Transform.SetParent(null, worldPositionStays: true);
}
