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
    public const float HAND_SIZE = 1.1f;
    /// <summary>The hand's fingertip, from the middle of its picture (the picture points up and a little left), per unit of its size.</summary>
    private static readonly Vector2 FingerTip = new(-0.06f, 0.42f);
    private static readonly Color Gold = new(1f, 0.72f, 0.08f);
    /// <summary>The glow's bands from the outermost in: width in world units and opacity; the outer two breathe.</summary>
    private static readonly (float Width, float Alpha)[] Bands = [(1.15f, 0.22f), (0.72f, 0.45f), (0.44f, 0.95f)];

    public FormationRope? Rope { get; private set; }
    private readonly List<LineRenderer> _bands = new();
    private SpriteRenderer _hand = null!;
    // Where along the rope the hand points, 0 at its first end and 1 at its second.
    private float _along = 0.5f;
    private float _age;

    /// <summary>Shows the hint on <paramref name="rope"/>, the hand at the point of it nearest <paramref name="near"/>.</summary>
    public static HintGlow Show(GameEngine engine, FormationRope rope, Vector2 near, bool withHand = true)
    {
        var go = engine.CreateObject("HintGlow");
        var glowBands = new List<LineRenderer>();
        foreach (var (width, _) in Bands)
        {
            // Under the rope, whose own look (knots and all) stays on top.
            var line = go.CreateChild("Band").AddComponent<LineRenderer>();
            line.SortingOrder = BoardTemplates.ROPE_ORDER - 1;
            line.StartWidth = line.EndWidth = width;
            glowBands.Add(line);
        }
        var handObject = go.CreateChild("Hand");
        var hand = handObject.AddComponent<SpriteRenderer>();
        hand.Sprite = "hand";
        hand.Size = new Vector2(HAND_SIZE);
        hand.SortingOrder = 70;
        if (!withHand) handObject.SetActive(false);
        var glow = go.AddComponent<HintGlow>();
        glow._bands.AddRange(glowBands);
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
        var breath = 0.5f + 0.5f * MathF.Sin(_age * MathF.Tau * 1.2f);
        for (var i = 0; i < _bands.Count; i++)
        {
            var band = _bands[i];
            band.SetPosition(0, new Vector3(a, 0f));
            band.SetPosition(1, new Vector3(b, 0f));
            var alpha = Bands[i].Alpha * (i < _bands.Count - 1 ? 0.45f + 0.55f * breath : 1f);
            band.Color = band.EndColor = Gold.WithAlpha(alpha);
        }
        // The fingertip taps the rope where a swipe cuts it, the hand beside the rope (to its
        // right, or below a level one), off the tiles at its ends.
        var target = Vector2.Lerp(a, b, _along);
        var along = b - a;
        var side = along.LengthSquared() > 1e-8f ? Vector2.Normalize(new Vector2(along.Y, -along.X)) : -Vector2.UnitY;
        if (side.X - side.Y < 0f) side = -side;
        var tap = 0.5f + 0.5f * MathF.Sin(_age * MathF.Tau * 1.6f);
        var tip = target + side * (0.04f + 0.2f * tap);
        // The picture points up: turned so that it points from where it rests towards the rope.
        var angle = MathF.Atan2(side.X, -side.Y);
        var (sin, cos) = MathF.SinCos(angle);
        var finger = FingerTip * HAND_SIZE;
        var turnedFinger = new Vector2(finger.X * cos - finger.Y * sin, finger.X * sin + finger.Y * cos);
        _hand.Transform.Position = new Vector3(tip - turnedFinger, 0f);
        _hand.Transform.Rotation = Transform.FromZ(angle * 180f / MathF.PI);
    }

    private static (Vector2 A, Vector2 B) Ends(FormationRope rope)
    {
        var p1 = rope.Point1.Transform.Position;
        var p2 = rope.Point2.Transform.Position;
        return (new Vector2(p1.X, p1.Y), new Vector2(p2.X, p2.Y));
    }
}
