/*
 * Checks the AudioManager's repeat guard and the lifetime of the temporary objects that carry its
 * sounds. The constructor builds a game on a recording audio backend with preferences held in
 * memory, adds the manager and runs one frame; the tests then call Play and read the recorded
 * clips and the scene's root objects.
 */
using Knotfall.Engine.Audio;
using Knotfall.Engine.Core;
using Knotfall.Engine.Storage;
using Knotfall.Game.Feedback;

namespace Knotfall.Game.Tests.Feedback;

/// <summary>The clip repeat guard against requests that start nothing.</summary>
public sealed class AudioGuardTests : IDisposable
{
    private readonly RecordingAudioBackend _audio = new();
    private readonly GameRig _game;
    private readonly AudioManager _manager;

    private GameEngine Engine => _game.Engine;

    public AudioGuardTests()
    {
        _game = new GameRig(new EngineOptions { Audio = _audio, Prefs = PreferenceStore.InMemory() });
        _manager = Engine.CreateObject("AudioManager").AddComponent<AudioManager>();
        Engine.Tick(1f / 60f);
    }

    public void Dispose()
    {
        // IsEnabled is static and outlives the test, so it is turned back on even when a test
        // stops while sound is off.
        AudioManager.IsEnabled = true;
        _game.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_request_that_starts_nothing_between_two_of_one_clip_leaves_the_guard_alone(bool soundOffBetween)
    {
        // No frame runs between the requests, so all three fall in the same instant.
        var cut = AudioData.Named(_audio, "cut");
        _manager.Play(cut, 1f);
        if (soundOffBetween)
        {
            AudioManager.IsEnabled = false;
            _manager.Play(AudioData.Named(_audio, "land"), 1f);
            AudioManager.IsEnabled = true;
        }
        else _manager.Play(new AudioData(), 1f);
        _manager.Play(cut, 1f);

        // Only a clip that starts resets the guard, so the second cut, in the same instant, is dropped.
        Assert.Equal(["cut"], _audio.Played.Select(p => p.Clip));
        // A single temporary object shows that neither the silent request nor the dropped repeat
        // left one behind.
        Assert.Single(Engine.Scenes.Active.Roots, r => r.Name.StartsWith("TempAudio(", StringComparison.Ordinal));
    }

    [Fact]
    public void A_sound_object_lives_for_its_clip_and_half_a_second_then_goes()
    {
        _audio.ClipLengths["land"] = 0.2f;
        _manager.Play(AudioData.Named(_audio, "land"), 1f);
        var go = Assert.Single(Engine.Scenes.Active.Roots, r => r.Name == "TempAudio(land)");
        // The object is due to go after 0.2 + 0.5 = 0.7 s, which is 42 frames. After 40 frames
        // (0.667 s) it must still exist, and after 44 (0.733 s) it must be gone.
        for (var i = 0; i < 40; i++) Engine.Tick(1f / 60f);
        Assert.True(go.Exists);
        for (var i = 0; i < 4; i++) Engine.Tick(1f / 60f);
        Assert.True(go.IsDestroyed);
    }
}
