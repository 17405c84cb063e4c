using Knotfall.Engine.Core;
using Knotfall.Engine.UI;
using Knotfall.Game.Flow;

namespace Knotfall.Game.UI;

/// <summary>
/// A moves counter on the label of its own object. Nothing in the game counts moves yet, so it
/// reads "0" for the whole level; the shipped HUD does not show it.
/// </summary>
public sealed class RemainingMovesDisplayer : Behaviour
{
    private UIText? _text;

    protected override void OnCreate() => _text = GetComponent<UIText>();

    protected override void OnEnable()
    {
        GameManager.OnGameStarted += Initialize;
        GameManager.OnRemainingMovesChanged += UpdateText;
    }

    protected override void OnDisable()
    {
        GameManager.OnGameStarted -= Initialize;
        GameManager.OnRemainingMovesChanged -= UpdateText;
    }

    public void Initialize(GameManager gameManager) => UpdateText(0);

    public void UpdateText(int newValue)
    {
        if (_text is not null) _text.Text = MovesText.Format(newValue);
    }
}
