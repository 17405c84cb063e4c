using Knotfall.Engine.Animation;
using Knotfall.Engine.Core;
using Knotfall.Engine.UI;
using Knotfall.Game.Flow;

namespace Knotfall.Game.UI;

/// <summary>A moves counter that pulses ("Effect") on every update; it keeps its authored text until one comes.</summary>
public sealed class UIMovesRemainingDisplayer : Behaviour
{
    public Animator? animator;
    public UIText? label;
    public static readonly int s_Effect = Animator.StringToHash("Effect");

    protected override void OnEnable() => GameManager.OnRemainingMovesChanged += UpdateText;
    protected override void OnDisable() => GameManager.OnRemainingMovesChanged -= UpdateText;

    public void UpdateText(int newValue)
    {
        if (label is not null) label.Text = MovesText.Format(newValue);
        animator?.SetTrigger(s_Effect);
    }
}
