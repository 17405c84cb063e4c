using Knotfall.Game.Flow;
using Knotfall.Game.Platform;
using Knotfall.Game.UI;

namespace Knotfall.Sim;

public sealed partial class SimEvents
{
    /// <summary>The screens' trace lines: screens shown, the words of a loss, time-scale changes, settings flips, restarts and the useless clicks of a win.</summary>
    private void SubscribeScreens()
    {
        Hook(h => ConsentScreen.OnShown += h, h => ConsentScreen.OnShown -= h, () => Shown<ConsentScreen>("Consent"));
        Hook(h => SettingsPanel.OnSpawned += h, h => SettingsPanel.OnSpawned -= h, () => Shown<SettingsPanel>("SettingsPanel"));
        Hook(h => WinScreen.OnSpawned += h, h => WinScreen.OnSpawned -= h, () => Shown<WinScreen>("WinScreen"));
        Hook(h => FailScreen.OnSpawned += h, h => FailScreen.OnSpawned -= h, () => Shown<FailScreen>("FailScreen"));
        Hook(h => LevelMap.OnSpawned += h, h => LevelMap.OnSpawned -= h, () => Shown<LevelMap>("LevelMap"));
        Hook(h => FinaleCard.OnSpawned += h, h => FinaleCard.OnSpawned -= h, () => Shown<FinaleCard>("FinaleCard"));
        Hook(h => BuyExtraCards.OnSpawned += h, h => BuyExtraCards.OnSpawned -= h, () => Shown<BuyExtraCards>("BuyExtraCards"));
        var time = _run.Engine.Time;
        Hook(h => time.TimeScaleChanged += h, h => time.TimeScaleChanged -= h,
            (float value) => { if (!_run.Ended) _trace.Write("TimeScale", ("value", value)); });
        Hook(h => SettingsPanel.OnAudioChanged += h, h => SettingsPanel.OnAudioChanged -= h,
            () => _trace.Write("SettingChanged", ("name", "sound"), ("value", GameData.MusicSetting)));
        Hook(h => SettingsPanel.OnHapticChanged += h, h => SettingsPanel.OnHapticChanged -= h,
            () => _trace.Write("SettingChanged", ("name", "haptics"), ("value", GameData.HapticsSetting)));
        Hook(h => Game.Feedback.LoseEffect.OnMessageShown += h, h => Game.Feedback.LoseEffect.OnMessageShown -= h,
            (string text) => _trace.Write("LoseMessage", ("text", text)));
        Hook(h => GameManager.OnLevelRestarted += h, h => GameManager.OnLevelRestarted -= h, () => _trace.Write("LevelRestarted"));
        Hook(h => GameManager.OnGameWon += h, h => GameManager.OnGameWon -= h,
            () => _trace.Write("UselessClicks", ("amount", GameManager.Instance?.InteractionsCounter?.UselessClicksAmount)));
    }

    /// <summary>
    /// A screen shown, with every label on it (buttons' included), in the order they are drawn. The
    /// labels are read once the frame is over: a screen announces itself on its first frame before
    /// it fills in its labels (the win screen's earnings).
    /// </summary>
    private void Shown<T>(string screen) where T : Engine.Core.Component
    {
        if (PlayReplay.IsReplaying) return;
        _screensShown.Add(() =>
        {
            var labels = new List<string>();
            if (_run.Engine.Scenes.Active.FindFirst<T>() is { } shown)
                foreach (var text in shown.GameObject.GetComponentsInChildren<Engine.UI.UIText>()) labels.Add(text.Text);
            _trace.Write("ScreenShown", ("screen", screen), ("labels", labels));
        });
    }

    private readonly List<Action> _screensShown = new();

    /// <summary>Writes the screens shown in the frame just over, as they look at its end.</summary>
    internal void WriteScreensShown()
    {
        foreach (var write in _screensShown) write();
        _screensShown.Clear();
    }
}
