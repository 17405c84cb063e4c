using Knotfall.Engine.Animation;
using Knotfall.Engine.Core;
using Knotfall.Engine.Physics;
using Knotfall.Game.Ropes;

namespace Knotfall.Game.Formation;

/// <summary>
/// Every tile of a formation: a body with a circle collider hanging from ropes. It puts itself on
/// the "PlayerTile" layer, caches its parts, announces its first frame and its destruction, and
/// answers whether it still hangs from a top bar.
/// </summary>
public abstract class PlayerTile : Behaviour
{
    protected Transform _transform = null!;
    protected CircleCollider2D? _circleCollider;
    protected Animator? _animator;

    public static event Action<PlayerTile>? OnSpawned;
    public static event Action<PlayerTile>? OnDestroyed;

    public Animator? TileAnimator => _animator;

    // The board's hang map keeps its answer for this tile here: the number of the fill that last
    // met it and the tile's place in that fill.
    internal long HangFill = -1;
    internal int HangSlot;

    protected override void OnCreate()
    {
        _transform = Transform;
        _circleCollider = GameObject.GetComponent<CircleCollider2D>();
        _animator = GameObject.GetComponent<Animator>();
        GameObject.Layer = BoardLayers.Layer(Engine.Physics.Layers, BoardLayers.PLAYER_TILE);
    }

    protected override void OnFirstFrame() => OnSpawned?.Invoke(this);

    protected override void OnDestroy()
    {
        if (Engine.IsPlaying) OnDestroyed?.Invoke(this);
    }

    /// <summary>Whether a chain of rope joints still links this tile to a top bar point.</summary>
    public bool HasConnectionToTopBar() => RopeHelper.HasTileConnectionToTopBar(this);
}
