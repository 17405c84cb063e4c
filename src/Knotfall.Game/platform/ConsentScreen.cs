using System.Numerics;
using Knotfall.Engine.UI;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Platform;

/// <summary>
/// The consent screen of the first run: says what the game records, lets the player switch the
/// record on or off, and starts the game with Play. The switch starts off: nothing is recorded
/// unless the player asks for it. The game shows no ads, so the screen asks nothing about them:
/// Play stores the ads answer as refused, and the text says so. When an earlier run stored the
/// answers the screen hides itself before it is ever drawn and the start-up goes straight on.
/// </summary>
public sealed class ConsentScreen : PrivacyScreenBehaviour
{
    /// <summary>Raised when the screen is shown to the player (not when it hides itself).</summary>
    public static event Action? OnShown;

    public UIImage? analyticsTrack;
    public UIRect? analyticsKnob;

    private bool _analytics;
    private bool _answered;

    public bool AnalyticsChoice => _analytics;

    protected override void OnCreate() => ShowSwitches();

    // Decided on the first frame, after the initializer's own first frame (it was created first),
    // and before anything is drawn: a store cleared or filled at start-up is seen as it stands.
    protected override void OnFirstFrame()
    {
        if (GameInitializer.ConsentSettled)
        {
            GameObject.SetActive(false);
            return;
        }
        OnShown?.Invoke();
    }

    public void ToggleAnalyticsPressed()
    {
        _analytics = !_analytics;
        ShowSwitches();
    }

    /// <summary>
    /// The Play button: stores the analytics answer (1 or 0) and the ads one as refused (0), announces
    /// them, then raises the screen's own Play notification. A second press before the game scene
    /// loads does nothing.
    /// </summary>
    public void ConsentPlayPressed()
    {
        if (_answered) return;
        _answered = true;
        PrivacyManager.GiveConsent(_analytics, ads: false);
        PlayPressed();
    }

    private void ShowSwitches() => ShowSwitch(analyticsTrack, analyticsKnob, _analytics);

    public const float KNOB_TRAVEL = 48f;

    private static void ShowSwitch(UIImage? track, UIRect? knob, bool on)
    {
        if (track is not null) track.Color = on ? UI.UiBuilder.Leaf : UI.UiBuilder.Off;
        if (knob is not null) knob.AnchoredPosition = new Vector2(on ? KNOB_TRAVEL : -KNOB_TRAVEL, 0f);
    }
}
