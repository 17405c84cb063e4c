/*
 * Checks how the AudioManager picks pitch, drops repeats and delays sounds, using a recording
 * backend in place of real output. Two guards are at work: one on tile pops, 0.01 s wide, and one
 * on the same clip twice in a row, 0.02 s wide. Time moves only when a test calls Engine.Tick, so
 * calls without a tick between them happen in the same instant, and the number of ticks decides
 * which guard lets a sound through.
 */
using Knotfall.Engine.Audio;
using Knotfall.Engine.Core;
using Knotfall.Engine.Storage;
using Knotfall.Game.Feedback;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Tests.Feedback;

public sealed class AudioManagerTests : IDisposable
{
    private const float FRAME = 1f / 60f;
    private readonly RecordingAudioBackend _audio = new();
    private readonly GameRig _game;
    private readonly AudioManager _manager;

    private GameEngine Engine => _game.Engine;

    public AudioManagerTests()
    {
        _game = new GameRig(new EngineOptions { Audio = _audio, Prefs = PreferenceStore.InMemory() });
        // The backend stamps sounds with the engine's time, so start times follow the ticks and
        // not the real clock.
        _audio.Clock = () => Engine.Time.TimeAsDouble;
        _audio.ClipLengths["pop"] = 0.25f;
        _manager = Engine.CreateObject("AudioManager").AddComponent<AudioManager>();
        // The clock starts moving with the second frame: from here on every frame is 1/60 s later.
        Engine.Tick(FRAME);
    }

    public void Dispose() => _game.Dispose();

    private AudioData Record(string clip, uint delay = 0) => AudioData.Named(_audio, clip, delay: delay);

    /// <summary>
    /// The pitch is 1 + increase x (multiplier - 1), held at the cap. With 0.5 and a cap of 1.8 the
    /// third pop would be 2.0 and the fourth 2.5, and both play at 1.8.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 4f, new[] { 1.0f, 1.1f, 1.2f })]
    [InlineData(0.5f, 1.8f, new[] { 1.0f, 1.5f, 1.8f, 1.8f })]
    public void The_pops_of_a_combo_climb_in_pitch_up_to_the_cap(float increase, float max, float[] expected)
    {
        _manager.tilePop = Record("pop");
        _manager.tilePopPitchIncrease = increase;
        _manager.tilePopMaxPitch = max;
        for (var multiplier = 1; multiplier <= expected.Length; multiplier++)
        {
            _manager.PlayTilePopAudio(null!, multiplier);
            // A combo's tiles pop 0.05 s apart, clear of both guards.
            for (var i = 0; i < 3; i++) Engine.Tick(FRAME);
        }
        // Rounding to four places removes float noise from the repeated increase before the exact
        // comparison.
        Assert.Equal(expected, _audio.Played.Select(p => MathF.Round(p.Pitch, 4)));
    }

    [Fact]
    public void A_pop_within_a_hundredth_of_a_second_of_the_last_is_dropped()
    {
        _manager.tilePop = Record("pop");
        _manager.PlayTilePopAudio(null!, 1);
        // The higher multiplier would give another pitch, but no time has passed, so the pop is
        // dropped all the same.
        _manager.PlayTilePopAudio(null!, 2);
        Assert.Single(_audio.Played);
    }

    [Fact]
    public void A_silent_pop_still_moves_the_pop_guard_but_not_the_clip_guard()
    {
        _manager.tilePop = new AudioData();
        _manager.PlayTilePopAudio(null!, 1);
        Assert.Empty(_audio.Played);
        Assert.Empty(SoundObjects());

        _manager.tilePop = Record("pop");
        _manager.PlayTilePopAudio(null!, 1);
        // Nothing has sounded yet, so the clip guard has nothing to compare with and only the pop
        // guard can have dropped this one.
        Assert.Empty(_audio.Played);
        // One frame is 0.0167 s: past the pop guard's 0.01 but still within the clip guard's 0.02.
        // The next pop therefore plays only if the dropped one did not count as a start of the
        // clip.
        Engine.Tick(FRAME);
        _manager.PlayTilePopAudio(null!, 1);
        Assert.Single(_audio.Played);
    }

    [Fact]
    public void The_same_clip_twice_within_two_hundredths_plays_once_unless_another_clip_came_between()
    {
        _manager.Play(Record("cut"), 1f);
        _manager.Play(Record("cut"), 1f);
        Assert.Equal(["cut"], _audio.Played.Select(p => p.Clip));

        // The guard remembers only the last clip started, so after land the cut plays again in the
        // same instant.
        _manager.Play(Record("land"), 1f);
        _manager.Play(Record("cut"), 1f);
        Assert.Equal(["cut", "land", "cut"], _audio.Played.Select(p => p.Clip));

        // Two frames make 0.033 s, past the 0.02 s limit; a single frame would not be enough.
        Engine.Tick(FRAME);
        Engine.Tick(FRAME);
        _manager.Play(Record("cut"), 1f);
        Assert.Equal(4, _audio.Played.Count);
    }

    [Fact]
    public void A_record_without_a_clip_or_with_sound_off_plays_nothing_and_leaves_the_guard_alone()
    {
        _manager.Play(new AudioData(), 1f);
        AudioManager.IsEnabled = false;
        _manager.Play(Record("cut"), 1f);
        // Turned on again before the checks, because the flag is static and a failed assertion
        // would otherwise leave sound off for other tests.
        AudioManager.IsEnabled = true;
        Assert.Empty(_audio.Played);

        _manager.Play(Record("cut"), 1f);
        Assert.Single(_audio.Played);
    }

    [Fact]
    public void A_delayed_sound_starts_after_its_delay_on_a_temporary_object_that_outlives_the_clip_by_half_a_second()
    {
        _manager.Play(Record("pop", delay: 2), 1.25f);
        // 118 frames are 1.967 s, just short of the 2 s delay; three more make 2.017 s, just past
        // it.
        for (var i = 0; i < 118; i++) Engine.Tick(FRAME);
        Assert.Empty(_audio.Played);
        for (var i = 0; i < 3; i++) Engine.Tick(FRAME);
        var played = Assert.Single(_audio.Played);
        Assert.Equal(("pop", 1.25f, false), (played.Clip, played.Pitch, played.Loop));
        Assert.InRange(played.UnscaledTime, 2.0 - 1e-4, 2.0 + 2 * FRAME);
        Assert.Single(SoundObjects());

        // The object should go at 2 + 0.25 + 0.5 = 2.75 s, and these frames bring the time to 2.85
        // s.
        for (var i = 0; i < 50; i++) Engine.Tick(FRAME);
        Assert.Empty(SoundObjects());
    }

    /// <summary>
    /// Finds only objects named for the pop clip, so sounds of other clips are not counted.
    /// </summary>
    private List<GameObject> SoundObjects() => Engine.Scenes.Active.Roots.Where(r => r.Name == "TempAudio(pop)").ToList();
}
