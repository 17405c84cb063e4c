using Knotfall.Engine.Core;
using Knotfall.Game.Feedback;
using Knotfall.Game.Flow;

namespace Knotfall.Game.UI;

/// <summary>
/// The pause panel: one switch for all sound, one for vibration, a restart and a close. The HUD
/// paused the game before creating it; closing resumes. The panel keeps no copy of the settings:
/// it reads the store every time, and every flip is stored at once.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public static event Action? OnSpawned;
    public static event Action? OnHapticChanged;
    public static event Action? OnAudioChanged;
    public static event Action? OnClosed;

    public GameObject? soundOnIcon;
    public GameObject? soundOffIcon;
    public GameObject? hapticsOnIcon;
    public GameObject? hapticsOffIcon;

    protected override void OnCreate()
    {
        OnSpawned?.Invoke();
        InitializeUI();
    }

    public void InitializeUI()
    {
        var sound = GameData.MusicSetting;
        soundOnIcon?.SetActive(sound);
        soundOffIcon?.SetActive(!sound);
        var haptics = GameData.HapticsSetting;
        hapticsOnIcon?.SetActive(haptics);
        hapticsOffIcon?.SetActive(!haptics);
    }

    /// <summary>The one sound switch: effects and music together.</summary>
    public void ToggleSounds()
    {
        GameData.MusicSetting = !GameData.MusicSetting;
        InitializeUI();
        AudioManager.IsEnabled = GameData.MusicSetting;
        MusicManager.IsEnabled = GameData.MusicSetting;
        OnAudioChanged?.Invoke();
    }

    public void ToggleHaptics()
    {
        GameData.HapticsSetting = !GameData.HapticsSetting;
        Engine.Haptics.Enabled = GameData.HapticsSetting;
        InitializeUI();
        OnHapticChanged?.Invoke();
    }

    public void ClosePressed()
    {
        TimeManager.SetTimeScale(1f);
        OnClosed?.Invoke();
        GameObject.Destroy();
    }

    /// <summary>Opens the level map over the panel; closing the map comes back to the paused panel.</summary>
    public void LevelsPressed() => Engine.Scenes.Active.FindFirst<GameCanvas>()?.OpenLevelMap();

    /// <summary>Replays the level. The pause stays until the reloaded level resets the time scale.</summary>
    public void RestartLevelPressed() => GameManager.Instance?.RestartLevel();
}
