using Knotfall.Engine.Core;
using Knotfall.Game.Feedback;
using Knotfall.Game.Flow;

namespace Knotfall.Game.UI;

/// <summary>
/// The pause panel: one switch for all sound with a volume for the music and one for the effects
/// under it, the screen-shake switch (the desktop's vibration), a restart, Quit and a close. The HUD
/// paused the game before creating it; closing resumes. The panel keeps no copy of the settings:
/// it reads the store every time, and every flip is stored at once; a volume is stored when its
/// slider is let go (the music follows the knob while it moves).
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
    public VolumeSlider? musicSlider;
    public VolumeSlider? effectsSlider;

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
        musicSlider?.Show(GameData.MusicVolume);
        effectsSlider?.Show(GameData.EffectsVolume);
        musicSlider?.ShowMuted(!sound);
        effectsSlider?.ShowMuted(!sound);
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

    /// <summary>The music knob moved: the music plays on at that volume, not yet stored.</summary>
    public void MusicVolumeMoved(int volume) => MusicManager.Instance?.UpdateVolume(volume);

    public void MusicVolumeChosen(int volume)
    {
        GameData.MusicVolume = volume;
        VolumeChosen(volume);
        MusicManager.Instance?.UpdateVolume();
    }

    /// <summary>The effects volume let go at: stored, and a pop plays at it for the player to hear.</summary>
    public void EffectsVolumeChosen(int volume)
    {
        GameData.EffectsVolume = volume;
        VolumeChosen(volume);
        AudioManager.Instance?.PlayTileHitBottomAudio();
    }

    // A volume raised while all sound is off switches the sound on: the player wants to hear it.
    private void VolumeChosen(int volume)
    {
        if (volume > 0 && !GameData.MusicSetting)
        {
            GameData.MusicSetting = true;
            AudioManager.IsEnabled = true;
            MusicManager.IsEnabled = true;
        }
        InitializeUI();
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

    /// <summary>Closes the game: what the store holds is written as at any close, and the window's place is kept.</summary>
    public void QuitPressed() => Engine.RequestQuit();

    /// <summary>Replays the level. The pause stays until the reloaded level resets the time scale.</summary>
    public void RestartLevelPressed() => GameManager.Instance?.RestartLevel();
}
