using System.Collections;
using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Game.Flow;
using Knotfall.Game.Ropes;

namespace Knotfall.Game.Tutorials;

/// <summary>
/// The cutting lesson of the first level: only the next rope of <see cref="ropesToCutInOrder"/> can
/// be cut, a hand sweeps across it and a message says what to do. When that rope goes, the message
/// goes with it, and after <see cref="delays"/>[i] the next rope is offered.
/// </summary>
/// <remarks>
/// The lesson steers the player only through the ropes' breakable flag: the swipe cuts breakable
/// ropes only. Ropes the lesson never offers stay unbreakable until the next phase replaces the
/// formation, so the list must hold every rope that has to go to clear the board.
/// </remarks>
public sealed class Tutorial_Level1 : Behaviour
{
    public const float FIRST_ROPE_DELAY = 1f;
    public const float HAND_SPEED = 2.5f;
    public const float HAND_RESET_DISTANCE = 0.1f;
    public static readonly Vector3 HandStartOffset = new(-1f, 0f, 0f);
    public static readonly Vector3 HandEndOffset = new(1f, 0f, 0f);
    /// <summary>A highlight this large pushes every cover panel off the screen.</summary>
    public static readonly Vector2 NoHighlightSize = new(50000f, 50000f);

    // Authored with the level's content.
    public Template? handPrefab;
    public List<FormationRope> ropesToCutInOrder = new();
    public List<float> delays = new();
    public List<string> texts = new();
    public List<float> textsPositions = new();

    private FormationRope? _ropeToCut;
    private GameObject? _handInstance;
    private TutorialCanvas? _tutorialCanvas;

    /// <summary>Raised when the lesson makes a rope cuttable (the sim trace listens).</summary>
    public static event Action<FormationRope>? OnRopeEnabled;

    protected override void OnEnable() => FormationRope.OnCut += CheckIfCutGoodRope;
    protected override void OnDisable() => FormationRope.OnCut -= CheckIfCutGoodRope;

    protected override void OnFirstFrame()
    {
        if (ropesToCutInOrder.Count > 0) StartRoutine(Co_EnableRopeAfter(ropesToCutInOrder[0], FIRST_ROPE_DELAY));
    }

    public IEnumerator Co_EnableRopeAfter(FormationRope rope, float delay)
    {
        DestroyHand();
        _ropeToCut = rope;
        DisableAllRopes();
        yield return Wait.Seconds(delay);

        rope.IsBreakable = true;
        OnRopeEnabled?.Invoke(rope);
        var i = ropesToCutInOrder.IndexOf(rope);
        var manager = GameManager.Instance!;
        if (manager.Prefabs.TutorialCanvasPrefab is { } canvasTemplate)
        {
            _tutorialCanvas = Instantiate(canvasTemplate, Vector3.Zero, Quaternion.Identity).GetComponent<TutorialCanvas>();
            var scale = manager.GameCanvas?.scaleFactor ?? 1f;
            _tutorialCanvas?.Initialize(texts[i], textsPositions[i] * scale, Vector2.Zero, NoHighlightSize,
                Array.Empty<Vector2>(), clickAnywhereToContinue: false);
        }
        if (handPrefab is not null) _handInstance = Instantiate(handPrefab, RopeMiddle(rope) + HandStartOffset, Quaternion.Identity);
    }

    // The hand eases towards the right of the rope, then jumps back to the left and sweeps again,
    // following the rope while the formation slides in or swings.
    protected override void OnUpdate()
    {
        if (_handInstance is null || _ropeToCut is null || !_handInstance.Exists) return;
        var middle = RopeMiddle(_ropeToCut);
        var target = middle + HandEndOffset;
        var hand = _handInstance.Transform;
        var k = Math.Clamp(Time.DeltaTime * HAND_SPEED, 0f, 1f);
        hand.Position += (target - hand.Position) * k;
        if (Vector3.Distance(hand.Position, target) < HAND_RESET_DISTANCE) hand.Position = middle + HandStartOffset;
    }

    /// <summary>
    /// Every rope of the formation on screen becomes unbreakable, the rope to cut included. They
    /// are held back, not chains: they are drawn faded until the lesson offers them.
    /// </summary>
    public void DisableAllRopes()
    {
        if (GameManager.Instance?.Formation is not { } formation) return;
        foreach (var rope in formation.AllRopes)
        {
            rope.IsHeldBack = true;
            rope.IsBreakable = false;
        }
    }

    public void CheckIfCutGoodRope(FormationRope ropeThatWasCut)
    {
        if (ropeThatWasCut != _ropeToCut) return;
        if (_tutorialCanvas is not null)
        {
            _tutorialCanvas.GameObject.Destroy();
            _tutorialCanvas = null;
        }
        var i = ropesToCutInOrder.IndexOf(ropeThatWasCut);
        if (i < ropesToCutInOrder.Count - 1)
        {
            StartRoutine(Co_EnableRopeAfter(ropesToCutInOrder[i + 1], delays[i]));
            return;
        }
        DestroyHand();
        _ropeToCut = null;
    }

    private void DestroyHand()
    {
        _handInstance?.Destroy();
        _handInstance = null;
    }

    private static Vector3 RopeMiddle(FormationRope rope)
    {
        var a = rope.Point1.AttachedTo?.Position ?? rope.Point1.Transform.Position;
        var b = rope.Point2.AttachedTo?.Position ?? rope.Point2.Transform.Position;
        return (a + b) * 0.5f;
    }
}
