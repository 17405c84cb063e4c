/*
 * Writes the level number into a label when a game starts, listening only while enabled, so a
 * start raised earlier leaves the text as it was.
 */
using System.Globalization;
using Knotfall.Engine.Core;
using Knotfall.Engine.UI;
using Knotfall.Game.Flow;

namespace Knotfall.Game.UI;

/// <summary>The level label: the prefix followed directly by the one-based level number.</summary>
public sealed class UI_LevelDisplayer : Behaviour
{
    public string prefix = "Level ";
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
        // The prefix brings its own space: "Level " and 7 give "Level 7".
        label.Text = string.Format(CultureInfo.InvariantCulture, "{0}{1}", prefix, gameManager.Level.LevelAsInt);
    }
}
