/*
 * Plays the effect templates frame by frame and checks their motion, look, drawing order and
 * clean-up. Simple effects run in an EffectScene, while those that react to a loss need a
 * GameEffectScene, where GameManager.Instance.Lose() sets them off. Objects are collected right
 * after Instantiate and before time moves, because effects take themselves apart as they run and
 * their pieces can no longer be found through the root.
 */
using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Physics;
using Knotfall.Engine.Rendering;
using Knotfall.Game.Feedback;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Tests.Feedback;

/// <summary>The shipped effect content plays and leaves nothing behind.</summary>
public class EffectTemplatesTests
{
    /// <summary>
    /// Test data can carry only simple values, so the cases pass a name that is turned into a
    /// template here. An unknown name throws, so a mistyped case cannot pass.
    /// </summary>
    private static Template Named(string name) => name switch
    {
        "BoxShards" => EffectTemplates.BoxShards,
        "PopParticles" => EffectTemplates.PopParticles(new TileData("red", Color.Red, "heart")),
        "LoseSparks" => EffectTemplates.LoseSparks,
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [InlineData("BoxShards")]
    [InlineData("PopParticles")]
    [InlineData("LoseSparks")]
    public void Bursts_fly_outward_and_are_gone_within_a_second(string name)
    {
        using var scene = new EffectScene();
        var centre = new Vector3(1f, 2f, 0f);
        // Counted before the effect exists, so the final comparison also notices a leftover root
        // object that is not among the pieces.
        var roots = scene.Engine.Scenes.Active.Roots.Count;
        var root = scene.Engine.Instantiate(Named(name), centre, Quaternion.Identity);
        var pieces = root.Transform.Children.Select(c => c.GameObject).ToList();
        // Distances are measured from the spawn point before any frame runs, so a piece may start
        // off-centre and still has to move further out.
        var startDistance = pieces.Select(p => Vector3.Distance(p.Transform.Position, centre)).ToList();
        Assert.True(pieces.Count >= 6);

        scene.RunFor(0.2f);
        for (var i = 0; i < pieces.Count; i++)
            Assert.True(Vector3.Distance(pieces[i].Transform.Position, centre) > startDistance[i], $"piece {i} did not move outward");

        scene.RunFor(1f);
        // By now 1.2 s have passed; the pieces themselves must be destroyed, not merely the root
        // that held them.
        Assert.All(pieces, p => Assert.True(p.IsDestroyed));
        Assert.Equal(roots, scene.Engine.Scenes.Active.Roots.Count);
    }

    [Fact]
    public void Box_shards_are_six_to_eight_falling_crate_shards()
    {
        using var scene = new EffectScene();
        var root = scene.Engine.Instantiate(EffectTemplates.BoxShards, Vector3.Zero, Quaternion.Identity);
        // Gathered before the frame, because the root destroys itself during it. The shards live
        // on, and their sprites and bodies are read afterwards.
        var shards = root.Transform.Children.Select(c => c.GameObject).ToList();

        scene.Tick();

        Assert.InRange(shards.Count, 6, 8);
        Assert.All(shards, s => Assert.Equal("shard", s.GetComponent<SpriteRenderer>()!.Sprite));
        Assert.All(shards, s => Assert.NotNull(s.GetComponent<RigidBody2D>()));
        Assert.True(root.IsDestroyed);
    }

    [Fact]
    public void The_lose_flash_flashes_on_the_loss_spawns_sparks_and_removes_itself()
    {
        using var scene = GameEffectScene.Start();
        var flash = scene.Engine.Instantiate(EffectTemplates.LoseFlash, new Vector3(0f, -6.6f, 0f), Quaternion.Identity);
        var picture = flash.Transform.Find("Flash")!.GameObject.GetComponent<SpriteRenderer>()!;
        scene.Tick();
        // Until the level is lost the flash waits, fully transparent.
        Assert.Equal(0f, picture.Color.A);

        GameManager.Instance!.Lose();
        scene.RunFor(0.15f);

        Assert.True(picture.Color.A > 0.2f);
        Assert.Contains(scene.Engine.Scenes.Active.Roots, r => r.Name == "LoseSparks" && r.Exists);
        // Together with the 0.15 s above this makes 0.85 s, by which time the flash must have
        // removed itself.
        scene.RunFor(0.7f);
        Assert.True(flash.IsDestroyed);
    }

    [Fact]
    public void A_lost_level_says_the_tray_is_full_just_above_the_tray_until_the_scene_reloads()
    {
        using var scene = GameEffectScene.Start();
        var shown = new List<string>();
        void Record(string text) => shown.Add(text);
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // go on being called in later tests.
        LoseEffect.OnMessageShown += Record;
        try
        {
            GameManager.Instance!.Lose();
            // The second loss must change nothing: one message object and one event are expected
            // below.
            GameManager.Instance!.Lose();
            scene.RunFor(0.3f);
            // GetComponent gives null for roots without a LoseMessage, and OfType drops those
            // before Single counts.
            var message = Assert.Single(scene.Engine.Scenes.Active.Roots.Select(r => r.GetComponent<LoseMessage>()).OfType<LoseMessage>());
            Assert.Equal(LoseEffect.TRAY_FULL, message.Text);
            Assert.Equal(["Tray full!"], shown);

            var tray = MainLevelScene.CollectorPoint;
            var at = message.Transform.Position;
            Assert.Equal(tray.X, at.X, 0.01f);
            Assert.InRange(at.Y - tray.Y, 0.9f, 2f); // over the tray, clear of its tiles
            Assert.Equal(1f, message.Transform.LocalScale.X, 0.001f);
            // The message has to be drawn over the lose flash, so every one of its renderers needs
            // a higher order than the flash.
            Assert.All(message.GameObject.GetComponentsInChildren<Renderer>(), r => Assert.True(r.SortingOrder > EffectTemplates.LOSE_FLASH_ORDER));

            var manager = GameManager.Instance;
            scene.RunFor(0.6f); // the flash has gone; the fade-out is under way
            // Some 0.9 s after the loss the manager is still the same object, which shows that the
            // scene has not reloaded; the message must last until then.
            Assert.Same(manager, GameManager.Instance);
            Assert.True(message.GameObject.Exists);
        }
        finally { LoseEffect.OnMessageShown -= Record; }
    }

    [Fact]
    public void The_background_draws_behind_everything_from_sky_blue_at_the_top_to_lavender_at_the_bottom()
    {
        using var scene = new EffectScene();
        var background = scene.Engine.Instantiate(EffectTemplates.Background, new Vector3(0f, 0f, 1f), Quaternion.Identity);
        var renderers = background.GetComponentsInChildren<Renderer>();
        // Sorted from the top down, so the first band is the sky end and the last the lavender
        // end.
        var bands = renderers.OfType<SpriteRenderer>().OrderByDescending(b => b.Transform.Position.Y).ToList();

        // Time has to pass before the rotation check, since a part that turns may start at angle
        // 0.
        scene.Tick(0.5f, frames: 4);

        Assert.All(renderers, r => Assert.True(r.SortingOrder <= EffectTemplates.BACKGROUND_ORDER + 1));
        // Only the trend is checked, with more blue and less red at the top than at the bottom, so
        // shades can be tuned without breaking the test.
        Assert.True(bands[0].Color.B > bands[^1].Color.B && bands[0].Color.R < bands[^1].Color.R);
        Assert.Contains(background.GetComponentsInChildren<Rotate>(), r => r.Transform.RotationZ != 0f);
    }
}
