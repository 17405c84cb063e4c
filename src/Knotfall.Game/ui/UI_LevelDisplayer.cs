using System.Globalization;
using Knotfall.Engine.Core;
using Knotfall.Engine.UI;
using Knotfall.Game.Flow;

namespace Knotfall.Game.UI;

/// <summary>
/// The level label: the prefix followed directly by the one-based level number, or, for a board
/// of the rotation played after the opening list, "Encore" and its place in the rotation (the
/// level number would only count on past boards the player has met before).
/// </summary>
public sealed class UI_LevelDisplayer : Behaviour
{
    public string prefix = "Level ";
    public string encorePrefix = "Encore ";
    public UIText? label;

    /// <summary>
    /// An assigned label is kept; only a null one is searched for.
    /// </summary>
    protected override void OnCreate() => label ??= GameObject.GetComponentInChildren<UIText>();

    protected override void OnEnable() => GameManager.OnGameStarted += Initialize;
    protected override void OnDisable() => GameManager.OnGameStarted -= Initialize;

    public void Initialize(GameManager gameManager)
    {
        if (label is null) return;
        label.Text = gameManager.EncoreNumber is { } encore
            ? string.Format(CultureInfo.InvariantCulture, "{0}{1}", encorePrefix, encore)
            : string.Format(CultureInfo.InvariantCulture, "{0}{1}", prefix, gameManager.Level.LevelAsInt);
    }
}
