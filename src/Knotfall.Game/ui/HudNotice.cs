using Knotfall.Engine.Core;
using Knotfall.Engine.UI;

namespace Knotfall.Game.UI;

/// <summary>
/// A short message under the HUD that answers a tap which did nothing ("No undo once tiles have
/// popped…", "No hint found"): it shows at once, stays <see cref="SHOW_SECONDS"/> and fades.
/// Counts unscaled time, so it reads the same while the game is paused.
/// </summary>
public sealed class HudNotice : Behaviour
{
    public const float SHOW_SECONDS = 2.4f;
    public const float FADE_SECONDS = 0.4f;

    /// <summary>Raised with every message shown (for traces).</summary>
    public static event Action<string>? OnShown;

    /// <summary>What is drawn: shown only while there is a message.</summary>
    public GameObject? pill;
    public UIImage? backing;
    public UIText? label;
    private float _age = float.PositiveInfinity;
    private float _backingAlpha;
    private float _labelAlpha;

    /// <summary>The message on screen now, or null.</summary>
    public string? Text => _age < SHOW_SECONDS + FADE_SECONDS ? label?.Text : null;

    protected override void OnCreate()
    {
        _backingAlpha = backing?.Color.A ?? 1f;
        _labelAlpha = label?.Color.A ?? 1f;
        pill?.SetActive(false);
    }

    /// <summary>Shows <paramref name="text"/> on the HUD of the scene running on <paramref name="engine"/>.</summary>
    public static void Show(GameEngine engine, string text)
    {
        OnShown?.Invoke(text);
        engine.Scenes.Active.FindFirst<HudNotice>()?.Say(text);
    }

    public void Say(string text)
    {
        if (label is not null) label.Text = text;
        _age = 0f;
        pill?.SetActive(true);
        SetAlpha(1f);
    }

    protected override void OnUpdate()
    {
        if (_age > SHOW_SECONDS + FADE_SECONDS) return;
        _age += Time.UnscaledDeltaTime;
        SetAlpha(Math.Clamp(1f - (_age - SHOW_SECONDS) / FADE_SECONDS, 0f, 1f));
        if (_age > SHOW_SECONDS + FADE_SECONDS) pill?.SetActive(false);
    }

    private void SetAlpha(float alpha)
    {
        if (backing is not null) backing.Color = backing.Color.WithAlpha(_backingAlpha * alpha);
        if (label is not null) label.Color = label.Color.WithAlpha(_labelAlpha * alpha);
    }
}
