using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;
using Knotfall.Game.Collector;
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;

namespace Knotfall.Game.Feedback;

/// <summary>
/// A barrel of the advert scene that takes one tile colour. A tile of that colour is collected with
/// the first <see cref="TileCollectEffect"/> on the barrel's object; any other is destroyed with the
/// second. Its bottom (<see cref="CPIBarrelBottom"/>) decides which, and loses the level for a wrong one.
/// </summary>
public sealed class CPIBarrel : Behaviour
{
    public TileData? color;

    private TileCollectEffect? _correctEffect;
    private TileCollectEffect? _badEffect;

    /// <summary>Paints the barrel in the colour it takes (every renderer of the barrel), as authoring does when the colour is set.</summary>
    public void OnValidate()
    {
        if (color is null) return;
        foreach (var renderer in GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            renderer.Material = color.Material;
            renderer.Color = color.Color;
        }
    }

    protected override void OnCreate()
    {
        var effects = GameObject.GetComponents<TileCollectEffect>();
        _correctEffect = effects.Count > 0 ? effects[0] : null;
        _badEffect = effects.Count > 1 ? effects[1] : null;
    }

    /// <summary>The right colour: the tile leaves play with its ropes and physics, then the success effect.</summary>
    public void CollectTile(NormalTile tile)
    {
        BottomCollector.PrepTile(tile);
        tile.GameObject.Destroy();
        _correctEffect?.Play();
    }

    /// <summary>The wrong colour: the tile goes, then the failure effect.</summary>
    public void BadTile(NormalTile tile)
    {
        tile.GameObject.Destroy();
        _badEffect?.Play();
    }
}
