using Knotfall.Engine.Audio;
using Knotfall.Engine.Core;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Feedback;

/// <summary>
/// Owns the background music player and switches it with the sound setting. It is kept across
/// scene loads, so the music runs on through reloads; a newer instance replaces the older one,
/// which is destroyed and stops hearing <see cref="OnSettingChanged"/>.
/// </summary>
public sealed class MusicManager : Behaviour
{
    /// <summary>The music player: a looping source that plays when switched on.</summary>
    public AudioSource? music;

    public static MusicManager? Instance;

    /// <summary>Raised with the new value at every write of <see cref="IsEnabled"/>.</summary>
    public static event Action<bool>? OnSettingChanged;

    /// <summary>Write-only: raises <see cref="OnSettingChanged"/>; nothing is stored (the setting lives in <see cref="GameData.MusicSetting"/>).</summary>
    public static bool IsEnabled
    {
        set => OnSettingChanged?.Invoke(value);
    }

    protected override void OnCreate()
    {
        if (Instance is { } older && older != this)
        {
            // Unsubscribed here rather than when it goes at the end of the frame, so that a switch
            // in between reaches only the new player (and an instance left over from an engine that
            // no longer runs is let go of as well).
            OnSettingChanged -= older.UpdateSetting;
            if (!older.GameObject.IsDestroyed) older.GameObject.Destroy();
        }
        Instance = this;
        GameObject.DontDestroyOnLoad();
        OnSettingChanged += UpdateSetting;
    }

    protected override void OnFirstFrame() => IsEnabled = GameData.MusicSetting;

    protected override void OnDestroy()
    {
        OnSettingChanged -= UpdateSetting;
        if (Instance == this) Instance = null;
    }

    /// <summary>Switches the music player on or off; switched off, it stops at once.</summary>
    public void UpdateSetting(bool val)
    {
        if (music is not null) music.Enabled = val;
    }
}
