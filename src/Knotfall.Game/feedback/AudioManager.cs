using System.Collections;
using Knotfall.Engine.Audio;
using Knotfall.Engine.Core;
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;
using Knotfall.Game.Ropes;
using Knotfall.Game.UI;

namespace Knotfall.Game.Feedback;

/// <summary>
/// Plays the game's short effects as one-shot sound objects: per-sound volume, random pitch and
/// delay, a pitch that climbs through the pops of a combo, and two guards against one sound piling
/// up (pops closer than 0.01 s, and the same clip started again within 0.02 s).
/// </summary>
public sealed class AudioManager : Behaviour
{
    public const float POP_GUARD_SECONDS = 0.01f;
    public const float REPEAT_GUARD_SECONDS = 0.02f;
    public const float SOUND_OBJECT_EXTRA_SECONDS = 0.5f;

    public AudioData tilePop = new();
    public float tilePopPitchIncrease;
    public float tilePopMaxPitch = 4f;
    private float _lastTimePlayedPop = float.NegativeInfinity;
    public AudioData tileHitBottom = new();
    public AudioData ropeCut = new();
    /// <summary>A swipe across a rope that cannot be cut.</summary>
    public AudioData ropeRefused = new();
    public AudioData levelStart = new();
    public AudioData win = new();
    public AudioData lose = new();
    public AudioData extraMovesBought = new();
    public AudioData finishEffectShoot = new();

    public static bool IsEnabled;
    public static AudioManager? Instance;

    private string _lastPlayedAudioName = "";
    private float _lastPlayedAudioTime = float.NegativeInfinity;

    public bool IsDisabled => !IsEnabled;

    protected override void OnCreate()
    {
        Instance = this;
        IsEnabled = GameData.MusicSetting;
    }

    protected override void OnEnable()
    {
        GameManager.OnGameStarted += PlayLevelStartAudio;
        GameManager.OnGameLost += PlayLoseAudio;
        WinScreen.OnSpawned += PlayWinAudio;
        BuyExtraCards.OnBuySucceeded += PlayExtraMovesBoughtAudio;
        FailScreen.OnBuySucceeded += PlayExtraMovesBoughtAudio;
    }

    protected override void OnDisable()
    {
        GameManager.OnGameStarted -= PlayLevelStartAudio;
        GameManager.OnGameLost -= PlayLoseAudio;
        WinScreen.OnSpawned -= PlayWinAudio;
        BuyExtraCards.OnBuySucceeded -= PlayExtraMovesBoughtAudio;
        FailScreen.OnBuySucceeded -= PlayExtraMovesBoughtAudio;
    }

    public void PlayLevelStartAudio(GameManager gm) => Play(levelStart, 1f);
    public void PlayLoseAudio() => Play(lose, 1f);
    public void PlayWinAudio() => Play(win, 1f);
    public void PlayExtraMovesBoughtAudio() => Play(extraMovesBought, 1f);
    public void PlayTileHitBottomAudio() => Play(tileHitBottom, 1f);
    public void PlayRopeCutAudio(FormationRope rope) => Play(ropeCut, 1f);
    public void PlayRopeRefusedAudio() => Play(ropeRefused, 1f);
    public void PlayFinishEffectShootAudio() => Play(finishEffectShoot, 1f);

    /// <summary>
    /// The pop of one collected tile; <paramref name="multiplier"/> is its place in the combo (1 for
    /// the first), so a combo climbs 1, 1 + i, 1 + 2i, … up to <see cref="tilePopMaxPitch"/>.
    /// Every pop that passes the guard moves it, whether or not anything plays.
    /// </summary>
    public void PlayTilePopAudio(NormalTile tile, int multiplier)
    {
        var now = Time.Time;
        if (now < _lastTimePlayedPop + POP_GUARD_SECONDS) return;
        var basePitch = MathF.Min(tilePopMaxPitch, 1f - tilePopPitchIncrease + tilePopPitchIncrease * multiplier);
        Play(tilePop, basePitch);
        _lastTimePlayedPop = now;
    }

    /// <summary>
    /// Starts the record's clip at <paramref name="basePitch"/> plus its random spread, at the
    /// record's volume scaled by the player's effects volume; returns at once. With the sound
    /// switched off, or the effects volume at 0, nothing plays.
    /// </summary>
    public void Play(AudioData audioData, float basePitch)
    {
        if (!IsEnabled || audioData.audioClip is null || PlayReplay.IsReplaying || GameData.EffectsVolume == 0) return;
        // A manager switched off (its scene taken down, or an engine that no longer runs) can run no
        // routine: a late request of it is dropped instead of failing in the caller.
        if (!IsActiveAndEnabled) return;
        var pitch = basePitch + Random.Range(-audioData.pitchVariation, audioData.pitchVariation);
        StartRoutine(Co_PlayClip(audioData, pitch));
    }

    private IEnumerator Co_PlayClip(AudioData data, float pitch)
    {
        if (data.delay > 0) yield return Wait.Seconds(data.delay);
        var clip = data.audioClip!;
        // The repeat guard remembers only the clip started last, by name, at its start time.
        if (clip.Name == _lastPlayedAudioName && Time.Time < _lastPlayedAudioTime + REPEAT_GUARD_SECONDS) yield break;

        var soundObject = Engine.CreateObject("TempAudio(" + clip.Name + ")");
        var source = soundObject.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = data.volume * GameData.EffectsVolume / GameData.MAX_VOLUME;
        source.Pitch = pitch;
        source.Loop = false;
        source.Play();
        soundObject.Destroy(clip.Length + SOUND_OBJECT_EXTRA_SECONDS);

        _lastPlayedAudioName = clip.Name;
        _lastPlayedAudioTime = Time.Time;
    }

    // A scene that goes leaves no stale singleton behind: code that reaches for the instance of a
    // scene without one finds nothing rather than a destroyed object.
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
