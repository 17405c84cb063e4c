using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.UI;

namespace Knotfall.Game.Tutorials;

/// <summary>
/// The overlay a scripted tutorial opens: a message box at a given height, pointing hands and a
/// highlight. The tutorial instantiates it and calls <see cref="Initialize"/> once, before its
/// first frame. It closes on a tap after <see cref="TapToContinueDelay"/> (when asked to, and then
/// says so under the message once a tap would work: "Tap to continue"), through
/// <see cref="Continue"/> from a button, or when the tutorial destroys it.
/// The overlay neither pauses the game nor stops swipes; only the tap that closes it cuts nothing.
/// Positions are UI world positions: screen pixels, as in <see cref="UIRect.ScreenPosition"/>.
/// </summary>
public sealed class TutorialCanvas : Behaviour
{
    public const string TAP_TO_CONTINUE = "Tap to continue";

    /// <summary>Raised on a canvas's first frame.</summary>
    public static event Action? OnSpawned;

    /// <summary>Raised with the canvas right after <see cref="OnSpawned"/> (the sim trace reads its message).</summary>
    public static event Action<TutorialCanvas>? OnShown;

    /// <summary>Raised by <see cref="Continue"/> just before the canvas removes itself; not when it is destroyed from outside.</summary>
    public event Action? OnDestroyed;

    /// <summary>Seconds of unscaled time after the first frame during which taps are ignored.</summary>
    public float TapToContinueDelay { get; set; } = 0.5f;

    // Set in the template.
    internal TutorialHighlighter highlighter = null!;
    internal UIRect textContainer = null!;
    public UIText MessageLabel { get; internal set; } = null!;
    /// <summary>"Tap to continue", shown once the tap delay has passed on a canvas that a tap closes.</summary>
    internal UIText? tapPrompt;
    internal Template handPrefab = null!;

    private float _timeSpawnedAt;
    private bool _shown;
    private bool _clickAnywhereToContinue;

    /// <summary>
    /// Fills the canvas: the message at height <paramref name="textYPos"/> (screen px), one hand per
    /// entry of <paramref name="handPositions"/>, and a highlight of <paramref name="highlighterSize"/>
    /// layout units centred on <paramref name="highlighterPos"/>.
    /// </summary>
    public void Initialize(string text, float textYPos, Vector2 highlighterPos, Vector2 highlighterSize,
        IReadOnlyList<Vector2> handPositions, bool clickAnywhereToContinue)
    {
        MessageLabel.Text = text;
        textContainer.ScreenPosition = new Vector2(textContainer.ScreenPosition.X, textYPos);
        _clickAnywhereToContinue = clickAnywhereToContinue;
        foreach (var p in handPositions)
        {
            var hand = Instantiate(handPrefab, new Vector3(p, 0f), Quaternion.Identity, Transform.Root);
            var rect = hand.GetComponent<UIRect>()
                ?? throw new InvalidOperationException($"The hand template '{handPrefab.Name}' has no UIRect.");
            rect.ScreenPosition = p;
        }
        highlighter.Initialize(highlighterPos, highlighterSize);
    }

    protected override void OnFirstFrame()
    {
        OnSpawned?.Invoke();
        OnShown?.Invoke(this);
        _timeSpawnedAt = Time.UnscaledTime;
        _shown = true;
    }

    /// <summary>Whether the canvas is telling the player that a tap closes it.</summary>
    public bool IsTapPromptShown => tapPrompt is { GameObject.ActiveSelf: true };

    /// <summary>Whether a press now closes the canvas (the swipe then leaves that press alone).</summary>
    public bool ClosesOnThisTap => _shown && _clickAnywhereToContinue && Time.UnscaledTime > _timeSpawnedAt + TapToContinueDelay;

    protected override void OnUpdate()
    {
        var tapWorks = ClosesOnThisTap;
        if (tapWorks && tapPrompt is not null)
        {
            if (!tapPrompt.GameObject.ActiveSelf) tapPrompt.GameObject.SetActive(true);
            // A slow breath, so that the eye finds it without it shouting.
            var pulse = 0.75f + 0.25f * MathF.Cos(MathF.Tau * 0.8f * (Time.UnscaledTime - _timeSpawnedAt - TapToContinueDelay));
            tapPrompt.Color = tapPrompt.Color.WithAlpha(pulse);
        }
        // Unscaled, so that the delay runs out while the settings panel has the game paused. Only a
        // press that went down this frame counts: a finger still down from before the delay ran
        // out (mid-swipe, say) does not close the message.
        if (tapWorks && Input.PrimaryPressed) Continue();
    }

    /// <summary>Closes the canvas and lets the game run again at normal speed, whatever paused it.</summary>
    public void Continue()
    {
        Time.TimeScale = 1f;
        Time.FixedDeltaTime = 0.02f;
        OnDestroyed?.Invoke();
        GameObject.Destroy();
    }
}
