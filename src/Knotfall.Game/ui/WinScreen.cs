using System.Globalization;
using Knotfall.Engine.Core;
using Knotfall.Engine.UI;
using Knotfall.Game.Flow;

namespace Knotfall.Game.UI;

/// <summary>
/// The screen after the last phase: what the level earned, and the way on to the next level (the
/// win has already stored the level as finished). Both press operations go on: no button here may
/// promise a replay of the level just won.
/// </summary>
public sealed class WinScreen : Behaviour
{
    public const string EARNED_SUFFIX = " Gems Earned";
    public const string NEXT_LABEL = "Next level";

    public static event Action? OnSpawned;

    public UIText? currencyLabel;
    /// <summary>What gems buy, said once: the first time the player's gems reach a hint's price. Hidden otherwise.</summary>
    public UIText? helpLabel;
    /// <summary>Never written here; it shows what the template authored.</summary>
    public UIText? bubblesRemainingLabel;

    private uint? _shownEarnings;

    protected override void OnFirstFrame()
    {
        OnSpawned?.Invoke();
        helpLabel?.GameObject.SetActive(false);
        ShowEarnings();
    }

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
        $"Gems buy help in any level:\na hint for {config.HintPrice}, an undo for {config.UndoPrice}");

    public void TryAgainPressed() => ReloadLevel();
    public void NextPressed() => ReloadLevel();

    private void ReloadLevel()
    {
        TimeManager.SetTimeScale(1f);
        Engine.Scenes.LoadScene(Engine.Scenes.Active.BuildIndex);
    }
}
