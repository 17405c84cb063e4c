using System.Globalization;
using Knotfall.Engine.Core;
using Knotfall.Engine.UI;
using Knotfall.Game.Flow;

namespace Knotfall.Game.UI;

/// <summary>
/// The card after the last level of the opening list is won for the first time, before the
/// encores start: "All 40 boards cleared", the stars won on them, and the way on to the first
/// encore (or to the level map). The win screen's "Next level" opens it in place of the reload.
/// </summary>
public sealed class FinaleCard : Behaviour
{
    public const string ON_LABEL = "On to the encores";

    public static event Action? OnSpawned;

    public UIText? titleLabel;
    public UIText? starsLabel;

    /// <summary>The stars of the opening list, for the card and its tests.</summary>
    public (int Stars, int Of) StarsTotal { get; private set; }

    protected override void OnCreate()
    {
        var opening = GameManager.Instance?.levels?.initialLevels ?? [];
        var stars = 0;
        foreach (var level in opening) stars += GameData.LevelStars(level.Name);
        StarsTotal = (stars, opening.Count * LevelStars.MAX_STARS);
        if (titleLabel is not null) titleLabel.Text = TitleText(opening.Count);
        if (starsLabel is not null) starsLabel.Text = $"{Text(stars)} of {Text(StarsTotal.Of)} stars";
        OnSpawned?.Invoke();
    }

    public static string TitleText(int boards) => $"All {Text(boards)} boards cleared";

    /// <summary>The first encore: the level after the opening list, which the finished count now names.</summary>
    public void NextPressed()
    {
        TimeManager.SetTimeScale(1f);
        Engine.Scenes.LoadScene(Engine.Scenes.Active.BuildIndex);
    }

    public void LevelsPressed() => Engine.Scenes.Active.FindFirst<GameCanvas>()?.OpenLevelMap();

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
