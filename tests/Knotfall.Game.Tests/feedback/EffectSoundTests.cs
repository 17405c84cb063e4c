/*
 * Runs effects in a started game scene and checks which clips the recording backend received. One
 * test plays the hidden box recipe directly; the other loses the level and lets the game set off
 * the sound. Both end by tearing the game down.
 */
using System.Numerics;
using Knotfall.Engine.Audio;
using Knotfall.Game.Feedback;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Tests.Feedback;

/// <summary>The sounds in the effect recipes.</summary>
public sealed class EffectSoundTests
{
    [Fact]
    public void A_breaking_hidden_box_cracks()
    {
        using var scene = GameEffectScene.Start();
        var box = scene.Create("Box");
        var effect = box.AddComponent<TileCollectEffect>();
        EffectTemplates.HiddenBoxBreak(effect);

        effect.Play();
        Assert.Equal(["box_break"], GameEffectScene.PlayedClips(scene, "box_break"));
        KnotfallGame.TearDown(scene.Engine);
    }

    [Fact]
    public void A_lost_level_with_its_lose_flash_plays_the_lose_sound_once_and_nothing_more()
    {
        using var scene = GameEffectScene.Start();
        scene.Engine.Instantiate(EffectTemplates.LoseFlash, new Vector3(0f, -6.6f, 0f), Quaternion.Identity);
        var audio = (RecordingAudioBackend)scene.Engine.Audio;
        scene.Tick();
        // Counted after the first frame and just before the loss, so sounds from the scene's start
        // are left out.
        var before = audio.Played.Count;

        GameManager.Instance!.Lose();
        // A full second outlasts the lose flash, so a second lose sound from the flash or its
        // sparks would be caught.
        scene.RunFor(1f);

        Assert.Equal(["lose"], audio.Played.Skip(before).Select(p => p.Clip));
        KnotfallGame.TearDown(scene.Engine);
    }
}
