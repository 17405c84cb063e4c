using System.Collections;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;

namespace Knotfall.Game.Ropes;

/// <summary>
/// A rope as the player sees it: a line between its two end points, whether a swipe may cut it,
/// and how springy it is. Its destruction, whatever causes it, is announced with <see cref="OnCut"/>.
/// A rope that cannot be cut is drawn as a steel chain, so that a swipe across it is not taken for
/// a missed cut; the look follows the flag the moment it changes. A rope held back for a while
/// (the first level's lesson keeps all but one rope from the swipe) is no chain: it is drawn as a
/// faded rope, and comes back in full colour when it may be cut. Each end of a rope that can be
/// cut carries a collar and a knot over the 0.6 units next to it, where a swipe never cuts.
/// </summary>
public sealed class FormationRope : Behaviour
{
    public const float LINE_WIDTH = 0.25f;
    /// <summary>The line pattern of a rope that cannot be cut.</summary>
    public const string CHAIN_PATTERN = "chain";
    public static readonly Color ChainColor = new(0.55f, 0.60f, 0.68f);
    /// <summary>How much of its colour a held-back rope keeps.</summary>
    public const float HELD_BACK_ALPHA = 0.35f;

    private enum Look { Rope, Chain, HeldBack }

    private bool _isBreakable = true;
    private bool _isHeldBack;
    private Look _look = Look.Rope;
    // The line's own colours, kept while it is drawn otherwise.
    private Color _ropeColor, _ropeEndColor;

    public FormationRopePoint Point1 { get; set; } = null!;
    public FormationRopePoint Point2 { get; set; } = null!;
    /// <summary>Whether a swipe may cut the rope: it is listed in the formation's breakable ropes.</summary>
    public bool IsBreakable
    {
        get => _isBreakable;
        set
        {
            if (_isBreakable != value) s_breakableVersion++;
            _isBreakable = value;
            ApplyLook();
        }
    }
    /// <summary>
    /// The rope cannot be cut for now, but is no chain: while it is not <see cref="IsBreakable"/>
    /// it is drawn as a faded rope (the first level's lesson sets this on the ropes it holds back).
    /// </summary>
    public bool IsHeldBack
    {
        get => _isHeldBack;
        set
        {
            _isHeldBack = value;
            ApplyLook();
        }
    }

    // Any rope's flag changing makes every formation search its breakable ropes again.
    private static int s_breakableVersion;

    /// <summary>The damping ratio of the rope's two springs, 0..1; the frequency is always 5.</summary>
    public float Stiffness { get; set; } = 0.6f;
    public LineRenderer? lineRenderer;
    private float _desiredWidth;

    /// <summary>Raised in the rope's destruction step, at the end of the frame it was cut or taken away in.</summary>
    public static event Action<FormationRope>? OnCut;

    /// <summary>Goes up whenever a rope's <see cref="IsBreakable"/> changes.</summary>
    public static int BreakableVersion => s_breakableVersion;

    public void ForceBreakableState(bool val) => IsBreakable = val;

    protected override void OnCreate()
    {
        _desiredWidth = LINE_WIDTH;
        SetWidth(_desiredWidth);
        if (_look == Look.Rope && lineRenderer is not null) lineRenderer.EndCollar = Knotfall.Game.Input.InputHandler.END_CLEARANCE;
        ApplyLook();
        // The end markers help the level editor only.
        if (Engine.IsPlaying)
        {
            RemoveMarker(Point1);
            RemoveMarker(Point2);
        }
    }

    protected override void OnFirstFrame() => StartRoutine(Co_ReapplyWidth());

    // Late, after the tweens: a formation sliding in carries the points, and the line is drawn where they are.
    protected override void OnLateUpdate() => RefreshLine();

    protected override void OnDestroy()
    {
        if (Engine.IsPlaying) OnCut?.Invoke(this);
    }

    /// <summary>Puts the line's ends on the two points' world positions.</summary>
    public void RefreshLine()
    {
        if (lineRenderer is null) return;
        if (Point1 is not null) lineRenderer.SetPosition(0, Point1.Transform.Position);
        if (Point2 is not null) lineRenderer.SetPosition(1, Point2.Transform.Position);
    }

    /// <summary>A plain rope with its knots while it can be cut, a faded one while held back, a chain otherwise.</summary>
    private void ApplyLook()
    {
        if (lineRenderer is null) return;
        var look = _isBreakable ? Look.Rope : _isHeldBack ? Look.HeldBack : Look.Chain;
        if (look == _look) return;
        if (_look == Look.Rope)
        {
            _ropeColor = lineRenderer.Color;
            _ropeEndColor = lineRenderer.EndColor;
        }
        _look = look;
        switch (look)
        {
            case Look.Chain:
                lineRenderer.Pattern = CHAIN_PATTERN;
                lineRenderer.Color = ChainColor;
                lineRenderer.EndColor = ChainColor;
                lineRenderer.EndCollar = 0f;
                break;
            case Look.HeldBack:
                lineRenderer.Pattern = null;
                lineRenderer.Color = _ropeColor.WithAlpha(_ropeColor.A * HELD_BACK_ALPHA);
                lineRenderer.EndColor = _ropeEndColor.WithAlpha(_ropeEndColor.A * HELD_BACK_ALPHA);
                lineRenderer.EndCollar = 0f;
                break;
            default:
                lineRenderer.Pattern = null;
                lineRenderer.Color = _ropeColor;
                lineRenderer.EndColor = _ropeEndColor;
                lineRenderer.EndCollar = Knotfall.Game.Input.InputHandler.END_CLEARANCE;
                break;
        }
    }

    private IEnumerator Co_ReapplyWidth()
    {
        yield return Wait.EndOfFrame;
        SetWidth(_desiredWidth);
    }

    private void SetWidth(float width)
    {
        if (lineRenderer is null) return;
        lineRenderer.StartWidth = width;
        lineRenderer.EndWidth = width;
    }

    private static void RemoveMarker(FormationRopePoint? point)
    {
        if (point is null) return;
        point.GameObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true)?.GameObject.Destroy();
    }
}
