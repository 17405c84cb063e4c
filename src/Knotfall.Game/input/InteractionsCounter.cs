using Knotfall.Engine.Core;
using Knotfall.Game.UI;

namespace Knotfall.Game.Input;

/// <summary>
/// Counts the presses of one play of a level that did not operate a control of the game's
/// screens: every press adds one, every successful screen action takes one back.
/// </summary>
public sealed class InteractionsCounter : Behaviour
{
    /// <summary>Presses minus good clicks; not clamped at 0.</summary>
    public int UselessClicksAmount { get; set; }

    protected override void OnUpdate()
    {
        if (Input.PrimaryPressed) UselessClicksAmount++;
    }

    protected override void OnEnable() => SubscribeGoodClicks(true);
    protected override void OnDisable() => SubscribeGoodClicks(false);

    /// <summary>The screen actions that a press operated: the settings panel's four, the offer's two, the fail screen's buy, and the level map's opening, scrolling, answers and closing.</summary>
    private void SubscribeGoodClicks(bool on)
    {
        if (on)
        {
            SettingsPanel.OnSpawned += RegisterGoodClick;
            SettingsPanel.OnHapticChanged += RegisterGoodClick;
            SettingsPanel.OnAudioChanged += RegisterGoodClick;
            SettingsPanel.OnClosed += RegisterGoodClick;
            BuyExtraCards.OnBuySucceeded += RegisterGoodClick;
            BuyExtraCards.OnRetryPressed += RegisterGoodClick;
            FailScreen.OnBuySucceeded += RegisterGoodClick;
            LevelMap.OnSpawned += RegisterGoodClick;
            LevelMap.OnPressed += RegisterGoodClick;
            LevelMap.OnClosed += RegisterGoodClick;
            return;
        }
        SettingsPanel.OnSpawned -= RegisterGoodClick;
        SettingsPanel.OnHapticChanged -= RegisterGoodClick;
        SettingsPanel.OnAudioChanged -= RegisterGoodClick;
        SettingsPanel.OnClosed -= RegisterGoodClick;
        BuyExtraCards.OnBuySucceeded -= RegisterGoodClick;
        BuyExtraCards.OnRetryPressed -= RegisterGoodClick;
        FailScreen.OnBuySucceeded -= RegisterGoodClick;
        LevelMap.OnSpawned -= RegisterGoodClick;
        LevelMap.OnPressed -= RegisterGoodClick;
        LevelMap.OnClosed -= RegisterGoodClick;
    }

    public void RegisterGoodClick() => UselessClicksAmount--;
}
