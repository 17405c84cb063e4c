using System.Collections;
using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Physics;
using Knotfall.Engine.Rendering;
using Knotfall.Game.Feedback;
using Knotfall.Game.Flow;
using Knotfall.Game.Input;

namespace Knotfall.Game.Formation;

/// <summary>
/// A coloured tile: it has to be brought down into the tray. It moves itself to the "BalloonTile"
/// layer, checks after every swipe cut whether it has been cut loose, and pops when the tray
/// collects it: sound, particles, <see cref="OnCollected"/>, then its own destruction.
/// </summary>
public sealed class NormalTile : PlayerTile
{
    public const string CUT = "Cut";
    public const string COLLECT = "Collect";
    public const string ATTACH = "Attach";
    public static readonly int s_Cut = global::Knotfall.Engine.Animation.Animator.StringToHash(CUT);

    public TileData? Color;
    public bool isHidden;
    public MeshRenderer? meshRenderer;
    public TileHiddenBox? HiddenBox;
    public bool IsBeingCollected;
    public Vector3 collectParticleOffset = new(0f, 0f, -0.75f);
    private bool _alreadyCut;
    private Routine? _pendingCheck;
    private long _pendingCheckFrame = -1;
    private int _defaultMultiplier = 1;
    // A tile of two overlapping combos is handed to Collect once per combo. Each call overwrites
    // the multiplier and sets "Collect" again (the animation restarts), but the pop happens once:
    // this flag lets only the first TakeDamageForAnimator sound, spawn, pay and destroy.
    private bool _popped;

    public static event Action<NormalTile>? OnCollected;

    /// <summary>The tile's place in its combo, counted from 1; the pitch of its pop.</summary>
    public int CollectMultiplier => _defaultMultiplier;

    /// <summary>Found cut loose once; no later check runs.</summary>
    public bool AlreadyCut => _alreadyCut;

    protected override void OnCreate()
    {
        base.OnCreate();
        GameObject.Layer = BoardLayers.Layer(Engine.Physics.Layers, BoardLayers.BALLOON_TILE);
        if (!isHidden && HiddenBox is not null) HiddenBox.GameObject.Destroy();
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (meshRenderer is not null && Color is not null) meshRenderer.Material = Color.Material;
    }

    protected override void OnEnable() => InputHandler.OnRopeCut += TryCutEffect;
    protected override void OnDisable() => InputHandler.OnRopeCut -= TryCutEffect;

    /// <summary>Gives the tile a colour: its material and symbol (a generator's released tiles).</summary>
    public void InitializeData(TileData data)
    {
        Color = data;
        if (meshRenderer is null) return;
        meshRenderer.Material = data.Material;
        meshRenderer.Overlay = data.Symbol;
    }

    /// <summary>The cut check, run by every enabled tile on every swipe cut.</summary>
    public void TryCutEffect()
    {
        if (_alreadyCut) return;
        // A swipe that cuts twenty ropes in a frame asks every tile twenty times; checks asked for
        // during the same frame's steps all run together at its end and see the same board, so
        // the one already waiting answers for them all.
        var frame = Time.FrameCount;
        if (_pendingCheck is { IsRunning: true } && _pendingCheckFrame == frame && BeforeEndOfFrame()) return;
        _pendingCheck = StartRoutine(Co_CheckCutAtEndOfFrame());
        _pendingCheckFrame = BeforeEndOfFrame() ? frame : -1;
    }

    private bool BeforeEndOfFrame() => Engine.Phase is > FramePhase.Idle and < FramePhase.EndOfFrame;

    // By the end of the frame the cut rope's joints are gone, so the hang test sees the new board.
    private IEnumerator Co_CheckCutAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        if (_alreadyCut) yield break;
        if (meshRenderer is not { IsVisible: true } || HasConnectionToTopBar()) yield break;
        _alreadyCut = true;
        var body = GameObject.GetComponent<RigidBody2D>();
        if (body is null) yield break;
        body.FreezeRotation = false;
        _animator?.SetTrigger(s_Cut);
    }

    /// <summary>Starts the collection: the collect animation begins at the end of this frame and ends in the pop.</summary>
    public void Collect(int multiplier)
    {
        _defaultMultiplier = multiplier;
        IsBeingCollected = true;
        StartRoutine(Co_TriggerCollect());
    }

    private IEnumerator Co_TriggerCollect()
    {
        yield return Wait.EndOfFrame;
        _animator?.SetTrigger(COLLECT);
    }

    /// <summary>The pop, called by the collect animation at the moment the tile bursts.</summary>
    public void TakeDamageForAnimator()
    {
        if (_popped) return;
        _popped = true;
        AudioManager.Instance?.PlayTilePopAudio(this, _defaultMultiplier);
        if (Color?.DestroyedParticlesPrefab is { } particles)
        {
            var at = (meshRenderer?.Transform ?? Transform).Position + collectParticleOffset;
            Instantiate(particles, at, Quaternion.Identity);
        }
        OnCollected?.Invoke(this);
        GameObject.Destroy();
    }
}
