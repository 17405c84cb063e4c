/*
 * Boots the whole game without a display and checks when the music player starts, stops and
 * survives, using a recording audio backend as the witness. The constructor prepares the engine,
 * the preferences and the content but starts nothing, so a test can still change the saved setting
 * before Engine.Start. After the start, Run advances frames and the tests inspect the list of
 * played sounds and the current MusicManager. The sound switch is static state shared by the game
 * classes, and SwitchSound throws it as a whole.
 */
using Knotfall.Engine.Audio;
using Knotfall.Engine.Core;
using Knotfall.Engine.Storage;
using Knotfall.Game.Feedback;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Tests.Feedback;

/// <summary>The game from its start-up scene, headless: the music player and the sound switch as the settings panel throws it.</summary>
public sealed class MusicTests : IDisposable
{
    private const float FRAME = 1f / 60f;

    private readonly RecordingAudioBackend _audio = new();
    private readonly GameRig _game;

    public MusicTests()
    {
        _game = new GameRig(new EngineOptions { Audio = _audio, Prefs = PreferenceStore.InMemory() });
        // A lambda, because the backend has to exist before the engine whose time it reads; the
        // engine is looked up at each call.
        _audio.Clock = () => Engine.Time.TimeAsDouble;
        // Consent was settled on an earlier run, so the start-up goes straight to the game.
        Engine.Prefs.SetInt(Knotfall.Game.Platform.PrivacyManager.ANALYTICS_CONSENT_KEY, 1);
        _game.Host.Register(Shipped.Content);
    }

    private GameEngine Engine => _game.Engine;

    public void Dispose() => _game.Dispose();

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++) Engine.Tick(FRAME);
    }

    /// <summary>
    /// Filtering by clip keeps sound effects out of the count, so each entry is one start of the
    /// music.
    /// </summary>
    private List<PlayedSound> MusicStarts() => _audio.Played.Where(p => p.Clip == FeedbackObjects.MUSIC_CLIP).ToList();

    /// <summary>
    /// Fetched anew on each use, since Instance changes when a newer manager takes over.
    /// </summary>
    private AudioSource Player => MusicManager.Instance!.music!;

    /// <summary>What the settings panel does with its sound button.</summary>
    private static void SwitchSound(bool on)
    {
        // The setting is what the next start-up goes by; the two flags act on the running game at
        // once.
        GameData.MusicSetting = on;
        AudioManager.IsEnabled = on;
        MusicManager.IsEnabled = on;
    }

    [Fact]
    public void The_music_starts_once_as_a_calm_loop_and_plays_on_through_reloads()
    {
        Engine.Start();
        Run(3);
        for (var reload = 0; reload < 2; reload++)
        {
            Engine.Scenes.LoadScene(MainLevelScene.NAME);
            Run(3);
        }

        // One recorded start after the first load and two reloads means that the music was carried
        // over, not restarted.
        var start = Assert.Single(MusicStarts());
        Assert.True(start.Loop);
        Assert.Equal(FeedbackObjects.MUSIC_VOLUME, start.Volume);
        Assert.True(Player.IsPlaying);
        Assert.Single(Engine.Scenes.Active.Roots, r => r.GetComponent<MusicManager>() is not null && r.Exists);
    }

    [Fact]
    public void Sound_off_silences_the_effects_and_stops_the_music_and_on_again_brings_the_music_back()
    {
        Engine.Start();
        Run(3);
        // The baseline already holds the music's first start, so the later comparison covers
        // effects and music alike.
        var before = _audio.Played.Count;

        SwitchSound(false);
        Assert.False(Player.IsPlaying);
        AudioManager.Instance!.PlayRopeCutAudio(null!);
        AudioManager.Instance.PlayTileHitBottomAudio();
        // Two frames pass so that a sound put off to a later frame would be caught as well.
        Run(2);
        Assert.Equal(before, _audio.Played.Count);

        SwitchSound(true);
        Assert.True(Player.IsPlaying);
        // One start from the boot and one from the switch: turning sound on plays the clip afresh
        // and is recorded as a new start.
        Assert.Equal(2, MusicStarts().Count);
    }

    [Fact]
    public void With_sound_saved_off_the_music_never_starts_and_effects_stay_silent()
    {
        // Must come before Engine.Start, which carries the saved setting over to the AudioManager
        // flag checked below.
        GameData.MusicSetting = false;
        Engine.Start();
        Run(3);
        Assert.False(AudioManager.IsEnabled);
        Assert.Empty(_audio.Played);
    }

    [Fact]
    public void A_newer_music_manager_replaces_the_older_which_stops_hearing_the_switch()
    {
        Engine.Start();
        Run(3);
        var older = MusicManager.Instance!;

        var newer = FeedbackObjects.CreateMusicManager(Engine);
        Assert.Same(newer, MusicManager.Instance);
        // The older one goes at the end of the frame; until then a switch reaches only the newer one.
        MusicManager.IsEnabled = false;
        Assert.True(older.music!.Enabled);
        Run(1);
        Assert.True(older.GameObject.IsDestroyed);
        // The switch thrown before this frame does not keep the newer manager from playing after
        // it; throwing it again now stops the player.
        Assert.True(newer.music!.IsPlaying);
        MusicManager.IsEnabled = false;
        Assert.False(newer.music.IsPlaying);
    }
}
