using System.Numerics;
using Knotfall.Game.Tutorials;

namespace Knotfall.Playtest;

/// <summary>
/// Closes messages the way a player does: one tap, once its tap delay has passed, low in the view
/// where no rope runs (a press on a rope would cut it). A message that waits for a cut instead
/// ignores the tap.
/// </summary>
public sealed class MessageTapper
{
    public static readonly Vector2 TapPoint = new(0f, -7.6f);
    public const double MARGIN_SECONDS = 0.1;

    private TutorialCanvas? _canvas;
    private long _seenAt;
    private bool _tapped;

    /// <summary>Taps when a message is due one; true when it tapped in this frame.</summary>
    public bool Step(PlaySession session)
    {
        var canvas = session.Manager?.Engine.Scenes.Active.FindFirst<TutorialCanvas>();
        if (canvas is null || !canvas.GameObject.Exists) return false;
        if (!ReferenceEquals(canvas, _canvas))
        {
            _canvas = canvas;
            _seenAt = session.Frame;
            _tapped = false;
        }
        if (_tapped || (session.Frame - _seenAt) / 60.0 < canvas.TapToContinueDelay + MARGIN_SECONDS) return false;
        _tapped = true;
        session.Tap(TapPoint);
        return true;
    }
}
