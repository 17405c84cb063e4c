using System.Globalization;
using Knotfall.Engine.Core;
using Knotfall.Engine.UI;
using Knotfall.Game.Flow;

namespace Knotfall.Game.UI;

/// <summary>
/// The screen after the last phase: the stars the win earned against the level's par (and the
/// best the level has had, and "Under par!" for a win in fewer cuts), what the level earned in
/// gems, the way on to the next level (the win has already stored the level as finished; after a
/// replay, the player's next unfinished level) and "Levels", the level map. Both press operations
/// go on: no button here may promise a replay of the level just won.
/// </summary>
public sealed class WinScreen : Behaviour
{
    public const string EARNED_SUFFIX = " Gems Earned";
    public const string NEXT_LABEL = "Next level";
    public const string UNDER_PAR = "Under par!";
    public const string LEVELS_LABEL = "Levels";

    public static event Action? OnSpawned;

    public UIText? currencyLabel;
    /// <summary>What gems buy, said once: the first time the player's gems reach a hint's price. Hidden otherwise.</summary>
    public UIText? helpLabel;
    /// <summary>Never written here; it shows what the template authored.</summary>
    public UIText? bubblesRemainingLabel;
    /// <summary>Three stars, lit for the stars this win earned.</summary>
    public List<UIImage> earnedStars = new();
    /// <summary>Three small stars, lit for the level's best.</summary>
    public List<UIImage> bestStars = new();
    /// <summary>"Under par!", shown only for a win in fewer cuts than par.</summary>
    public UIText? underParLabel;
    /// <summary>"3 cuts, par 4": what the stars were counted from.</summary>
    public UIText? cutsLabel;

    private uint? _shownEarnings;

    protected override void OnFirstFrame()
    {
        OnSpawned?.Invoke();
        helpLabel?.GameObject.SetActive(false);
        ShowEarnings();
        ShowStars(GameManager.Instance?.Stars?.Result);
    }

    /// <summary>Lights the stars of <paramref name="result"/> (none without a result: a win screen opened by hand).</summary>
    public void ShowStars(StarsResult? result)
    {
        for (var i = 0; i < earnedStars.Count; i++) earnedStars[i].Color = StarColor(i < (result?.Stars ?? 0));
        for (var i = 0; i < bestStars.Count; i++) bestStars[i].Color = StarColor(i < (result?.Best ?? 0));
        underParLabel?.GameObject.SetActive(result?.UnderPar == true);
        if (cutsLabel is not null) cutsLabel.Text = CutsText(result);
    }

    /// <summary>"7 cuts, par 8", "1 cut, par 1", or just the cuts for a level without par.</summary>
    public static string CutsText(StarsResult? result)
    {
        if (result is null) return "";
        var cuts = result.Cuts == 1 ? "1 cut" : $"{result.Cuts.ToString(CultureInfo.InvariantCulture)} cuts";
        return result.Par is { } par ? $"{cuts}, par {par.ToString(CultureInfo.InvariantCulture)}" : cuts;
    }

    private static Engine.Rendering.Color StarColor(bool lit) => lit ? UiBuilder.Gold : UiBuilder.Ink.WithAlpha(0.15f);

    // The last combo may still be popping behind the screen when it opens (the win comes when the
    // last tile lands; on a slow machine its pops can take longer than the delay before the
    // screen): the earnings follow until the last gem is in.
    protected override void OnUpdate() => ShowEarnings();

    private void ShowEarnings()
    {
        if (currencyLabel is null) return;
        var earned = CurrencyRewardsManager.Instance?.CurrencyEarnedThisLevel ?? 0u;
        if (earned == _shownEarnings) return;
        _shownEarnings = earned;
        currencyLabel.Text = earned.ToString(CultureInfo.InvariantCulture) + EARNED_SUFFIX;
        ExplainGems();
    }

    /// <summary>The words on what gems are for, the first time there are enough for a hint.</summary>
    private void ExplainGems()
    {
        if (helpLabel is null || helpLabel.GameObject.ActiveSelf || GameManager.Instance is not { } manager) return;
        var config = manager.Config;
        if (GameData.GemsExplained || !CurrencyRewardsManager.CanAfford(config.HintPrice)) return;
        GameData.GemsExplained = true;
        helpLabel.Text = HelpText(config);
        helpLabel.GameObject.SetActive(true);
    }

    public static string HelpText(ConfigData config) => string.Create(CultureInfo.InvariantCulture,
        $"Gems buy hints ({config.HintPrice}) and undos ({config.UndoPrice})");

    public void TryAgainPressed() => GoOn();
    public void NextPressed() => GoOn();

    // After the opening list's last level, won for the first time, the finale card comes before the encores.
    private void GoOn()
    {
        if (GameManager.Instance is { FinishedOpeningList: true } manager && manager.Prefabs.FinaleCardPrefab is { } finale)
        {
            if (Engine.Scenes.Active.FindFirst<FinaleCard>() is null) Instantiate(finale, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            return;
        }
        ReloadLevel();
    }

    /// <summary>Opens the level map over the screen; closing it comes back here.</summary>
    public void LevelsPressed() => Engine.Scenes.Active.FindFirst<GameCanvas>()?.OpenLevelMap();

    private void ReloadLevel()
    {
        TimeManager.SetTimeScale(1f);
        Engine.Scenes.LoadScene(Engine.Scenes.Active.BuildIndex);
    }
}
