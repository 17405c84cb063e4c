using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;

namespace Knotfall.Game.Feedback;

/// <summary>
/// The words of a loss over the tray: a pill with a label that pops in and then stays until the
/// scene reloads (the fade-out covers it), or until a continue puts the level back in play.
/// Counts unscaled time, so it finishes popping while paused.
/// </summary>
public sealed class LoseMessage : Behaviour
{
    public const float POP_SECONDS = 0.2f;

    public TextRenderer? label;
    private float _age;

    public string Text => label?.Text ?? "";

    protected override void OnEnable() => Flow.GameManager.OnContinued += TakeDown;
    protected override void OnDisable() => Flow.GameManager.OnContinued -= TakeDown;

    private void TakeDown(int slots) => GameObject.Destroy();

    public void Show(string text)
    {
        if (label is not null) label.Text = text;
        _age = 0f;
        Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
    }

    protected override void OnUpdate()
    {
        if (_age >= POP_SECONDS) return;
        _age = MathF.Min(POP_SECONDS, _age + Time.UnscaledDeltaTime);
        var p = _age / POP_SECONDS;
        // Eases out with a small overshoot and settles at full size.
        var s = 0.6f + 0.4f * (1f - (1f - p) * (1f - p)) + 0.12f * MathF.Sin(MathF.PI * p);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
