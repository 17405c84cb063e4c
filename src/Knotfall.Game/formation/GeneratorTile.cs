using System.Globalization;
using Knotfall.Engine.Physics;
using Knotfall.Engine.Rendering;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Formation;

/// <summary>
/// A tile that holds a queue of coloured tiles, with a label counting those still inside. Letting
/// them down one at a time comes later; for now a generator hangs like any tile and keeps its
/// phase open while it holds tiles.
/// </summary>
public sealed class GeneratorTile : PlayerTile
{
    public TextRenderer? label;
    /// <summary>Rest length, in world units, to which the rope of a released tile is let out.</summary>
    public float ropeLength = 1.0f;
    /// <summary>The colours of the tiles to release, in release order.</summary>
    public List<TileData> ColorsQueue = new();
    private int _initialCount;
    private int _spawnedSoFar = 0;
    private RigidBody2D? _rb;

    public int RemainingTilesInsideCount => _initialCount - _spawnedSoFar;

    public RigidBody2D? Body => _rb;

    protected override void OnCreate()
    {
        base.OnCreate();
        _rb = GameObject.GetComponent<RigidBody2D>();
        _initialCount = ColorsQueue.Count;
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (label is not null) label.Text = RemainingTilesInsideCount.ToString(CultureInfo.InvariantCulture);
    }
}
