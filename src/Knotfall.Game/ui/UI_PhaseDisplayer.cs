using System.Globalization;
using Knotfall.Engine.Core;
using Knotfall.Engine.UI;
using Knotfall.Game.Flow;

namespace Knotfall.Game.UI;

/// <summary>The phase counter, "2 of 3". Single-phase levels have no counter: it removes itself.</summary>
public sealed class UI_PhaseDisplayer : Behaviour
{
    public const string FORMAT = "{0} of {1}";

    public UIText? label;
    private GameManager? _gameManager;

    protected override void OnEnable()
    {
        GameManager.OnGameStarted += Initialize;
        GameManager.OnPhaseAdvanced += OnPhaseAdvanced;
    }

    protected override void OnDisable()
    {
        GameManager.OnGameStarted -= Initialize;
        GameManager.OnPhaseAdvanced -= OnPhaseAdvanced;
    }

    public void Initialize(GameManager gameManager)
    {
        _gameManager = gameManager;
        // Removed at the end of the frame; the label is still written for that one frame.
        if (gameManager.Level.PhasesPrefabs.Count <= 1) GameObject.Destroy();
        label = GameObject.GetComponentInChildren<UIText>();
        UpdateText(1);
    }

    /// <summary>The manager passes the zero-based index of the phase just placed.</summary>
    private void OnPhaseAdvanced(int index) => UpdateText(index + 1);

    public void UpdateText(int phaseNumber)
    {
        if (label is null || _gameManager is null) return;
        label.Text = string.Format(CultureInfo.InvariantCulture, FORMAT, phaseNumber, _gameManager.Level.PhasesPrefabs.Count);
    }
}
