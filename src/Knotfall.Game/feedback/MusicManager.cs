using Knotfall.Engine.Audio;
using Knotfall.Engine.Core;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Feedback;

/// <summary>
/// Owns the background music player and switches it with the sound setting, at the player's music
/// volume (a volume of 0 is the music off, whatever the switch says). It is kept across
/// scene loads, so the music runs on through reloads; a newer instance replaces the older one,
/// which is destroyed and stops hearing <see cref="OnSettingChanged"/>.
/// </summary>
public sealed class MusicManager : Behaviour
{
    /// <summary>The music player: a looping source that plays when switched on.</summary>
    public AudioSource? music;

    public static MusicManager? Instance;
    // The player's volume scales the one the music was authored at (read at the first switch).
    private float? _authoredVolume;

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

    /// <summary>Switches the music player on or off (off too at a volume of 0); switched off, it stops at once.</summary>
    public void UpdateSetting(bool val) => Apply(val, GameData.MusicVolume);

    /// <summary>
    /// The music at <paramref name="volume"/> (0 to 100; the stored one when not given): it plays on
    /// at it, or stops at 0, or starts again above it while sound is on.
    /// </summary>
    public void UpdateVolume(int? volume = null) => Apply(GameData.MusicSetting, volume ?? GameData.MusicVolume);

    private void Apply(bool on, int volume)
    {
        if (music is null) return;
        _authoredVolume ??= music.Volume;
        music.Volume = _authoredVolume.Value * volume / GameData.MAX_VOLUME;
        music.Enabled = on && volume > 0;
    }
}
