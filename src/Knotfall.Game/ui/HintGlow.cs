using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;
using Knotfall.Game.Input;
using Knotfall.Game.Ropes;

namespace Knotfall.Game.UI;

/// <summary>
/// A hint on the board: a warm glow along the rope to cut, breathing under it, and a hand that
/// points at the part of it a swipe can cut (where the search's stroke crossed it, kept at the same
/// place along the rope as the rope swings). It stays until that rope goes or the board changes:
/// another rope cut, a new phase, the level won or lost.
/// </summary>
public sealed class HintGlow : Behaviour
{
    public const float GLOW_WIDTH = 0.75f;
    public const float HAND_SIZE = 1.1f;
    /// <summary>The hand's fingertip, from the middle of its picture (the picture points up and a little left).</summary>
    private static readonly Vector2 FingerTip = new(-0.07f, 0.42f);
    private static readonly Color Glow = new(1f, 0.80f, 0.25f, 0.7f);

    public FormationRope? Rope { get; private set; }
    private LineRenderer _line = null!;
    private SpriteRenderer _hand = null!;
    // Where along the rope the hand points, 0 at its first end and 1 at its second.
    private float _along = 0.5f;
    private float _age;

    /// <summary>Shows the hint on <paramref name="rope"/>, the hand at the point of it nearest <paramref name="near"/>.</summary>
    public static HintGlow Show(GameEngine engine, FormationRope rope, Vector2 near, bool withHand = true)
    {
        var go = engine.CreateObject("HintGlow");
        var line = go.AddComponent<LineRenderer>();
        line.SortingOrder = BoardTemplates.ROPE_ORDER - 1;
        line.StartWidth = line.EndWidth = GLOW_WIDTH;
        var handObject = go.CreateChild("Hand");
        var hand = handObject.AddComponent<SpriteRenderer>();
        hand.Sprite = "hand";
        hand.Size = new Vector2(HAND_SIZE);
        hand.SortingOrder = 70;
        if (!withHand) handObject.SetActive(false);
        var glow = go.AddComponent<HintGlow>();
        glow._line = line;
        glow._hand = hand;
        glow.Rope = rope;
        var (a, b) = Ends(rope);
        var ab = b - a;
        glow._along = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector2.Dot(near - a, ab) / ab.LengthSquared(), 0.2f, 0.8f) : 0.5f;
        glow.Follow();
        return glow;
    }

    protected override void OnEnable()
    {
        FormationRope.OnCut += RopeGone;
        InputHandler.OnRopeCutDetailed += RopeGone;
        GameManager.OnPhaseAdvanced += BoardChanged;
        GameManager.OnGameWon += End;
        GameManager.OnGameLost += End;
    }

    protected override void OnDisable()
    {
        FormationRope.OnCut -= RopeGone;
        InputHandler.OnRopeCutDetailed -= RopeGone;
        GameManager.OnPhaseAdvanced -= BoardChanged;
        GameManager.OnGameWon -= End;
        GameManager.OnGameLost -= End;
    }

    // Any cut changes the board the hint was found for; the hinted rope going ends it too.
    private void RopeGone(FormationRope rope) => End();
    private void BoardChanged(int phase) => End();

    private void End()
    {
        if (!GameObject.IsDestroyed) GameObject.Destroy();
    }

    protected override void OnLateUpdate()
    {
        _age += Time.UnscaledDeltaTime;
        Follow();
    }

    private void Follow()
    {
        if (Rope is not { GameObject.IsDestroyed: false } rope)
        {
            End();
            return;
        }
        var (a, b) = Ends(rope);
        _line.SetPosition(0, new Vector3(a, 0f));
        _line.SetPosition(1, new Vector3(b, 0f));
        var breath = 0.5f + 0.5f * MathF.Sin(_age * MathF.Tau * 1.2f);
        var color = Glow.WithAlpha(Glow.A * (0.55f + 0.45f * breath));
        _line.Color = color;
        _line.EndColor = color;
        // The fingertip touches the rope from below and to the right, tapping towards it.
        var target = Vector2.Lerp(a, b, _along);
        var tap = 0.12f * (0.5f + 0.5f * MathF.Sin(_age * MathF.Tau * 1.6f));
        var offset = new Vector2(0.28f, -0.4f) * (1f + tap);
        _hand.Transform.Position = new Vector3(target + offset - FingerTip * HAND_SIZE, 0f);
    }

    private static (Vector2 A, Vector2 B) Ends(FormationRope rope)
    {
        var p1 = rope.Point1.Transform.Position;
        var p2 = rope.Point2.Transform.Position;
        return (new Vector2(p1.X, p1.Y), new Vector2(p2.X, p2.Y));
    }
}
