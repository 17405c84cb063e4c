using Knotfall.Engine.Core;
using Knotfall.Game.Feedback;
using Knotfall.Game.Flow;
using Knotfall.Game.Ropes;

namespace Knotfall.Game.Formation;

/// <summary>
/// The crate over a hidden tile, hiding its colour and symbol. It breaks, that is, plays the effect
/// recipe on its own object, whenever one of the tile's breakable ropes is destroyed or the tile
/// itself is destroyed. The tile's colour is untouched: a covered tile matches in the tray by its
/// real colour.
/// </summary>
/// <remarks>
/// The ropes that break it are fixed on its first frame: those of the current formation's
/// breakable ropes that end at the covered tile. Ropes that become breakable or appear later never
/// break it. It keeps listening until its object goes (the recipe removes it), so every such
/// destruction before then plays the effect again.
/// </remarks>
public sealed class TileHiddenBox : Behaviour
{
    private TileCollectEffect? _destroyEffect;
    private PlayerTile? _associatedTile;
    private readonly HashSet<FormationRope> _associatedRopes = new();

    /// <summary>Raised at each play of a box's effect (for traces).</summary>
    public static event Action<TileHiddenBox>? OnBroken;

    /// <summary>The tile this box covers (known from the box's first frame).</summary>
    public PlayerTile? AssociatedTile => _associatedTile;

    public IReadOnlyCollection<FormationRope> AssociatedRopes => _associatedRopes;

    protected override void OnEnable()
    {
        FormationRope.OnCut += CheckIfCutAssociateRope;
        PlayerTile.OnDestroyed += CheckIfBrokeAssociatedTile;
    }

    protected override void OnDisable()
    {
        FormationRope.OnCut -= CheckIfCutAssociateRope;
        PlayerTile.OnDestroyed -= CheckIfBrokeAssociatedTile;
    }

    protected override void OnFirstFrame()
    {
        _destroyEffect = GetComponent<TileCollectEffect>();
        _associatedTile = GameObject.GetComponentInParent<PlayerTile>();
        if (GameManager.Instance?.Formation is not { } formation) return;
        foreach (var rope in formation.BreakableRopes) TryAssociateRope(rope);
    }

    /// <summary>Adds the rope when either of its ends is the covered tile.</summary>
    public void TryAssociateRope(FormationRope rope)
    {
        if (_associatedTile is null) return;
        var t1 = rope.Point1?.AttachedTo?.GameObject.GetComponent<PlayerTile>();
        var t2 = rope.Point2?.AttachedTo?.GameObject.GetComponent<PlayerTile>();
        if ((t1 is not null && t1 == _associatedTile) || (t2 is not null && t2 == _associatedTile)) _associatedRopes.Add(rope);
    }

    public void CheckIfCutAssociateRope(FormationRope rope)
    {
        if (_associatedRopes.Contains(rope)) BreakBox();
    }

    public void CheckIfBrokeAssociatedTile(PlayerTile tile)
    {
        if (_associatedTile is not null && tile == _associatedTile) BreakBox();
    }

    /// <summary>Plays the effect; also callable by name from the box's animations.</summary>
    public void BreakBox()
    {
        if (_destroyEffect is null) return;
        OnBroken?.Invoke(this);
        _destroyEffect.Play();
    }
}
