/*
 * Plays the barrel scene with real physics: tiles are dropped into coloured barrels and the tests
 * watch what breaks, what is spawned and whether the level is lost. Barrels loads the scene and
 * runs one frame, Barrel picks a barrel by colour, Drop releases a tile inside it, and RunFor
 * gives the tile time to land. A matching colour is collected and play goes on, a wrong colour or
 * a tile on the sensor loses, and a loss reloads the same scene. Effects are recognised by the
 * names of live root objects.
 */
using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Physics;
using Knotfall.Game.Feedback;
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;
using static Knotfall.Game.Flow.Enums;

namespace Knotfall.Game.Tests.Feedback.Barrels;

public class BarrelTests
{
    private static LessonScene Barrels()
    {
        var scene = new LessonScene(levelsFinished: 0, scene: BarrelsScene.NAME);
        // One frame lets the scene's objects come up before a test searches for them.
        scene.Frame();
        return scene;
    }

    /// <summary>
    /// Single also guards the set-up: a missing colour or two barrels of the same colour fail here
    /// and not in a later assertion.
    /// </summary>
    private static CPIBarrel Barrel(LessonScene scene, string colour)
        => scene.FindAll<CPIBarrel>().Single(b => b.color!.Id == colour);

    /// <summary>A loose coloured tile falling from just above the barrel's bottom.</summary>
    private static NormalTile Drop(LessonScene scene, CPIBarrel barrel, string colour, float dx = 0f, float height = 0.3f)
    {
        // Position is the barrel's centre, so half the height is taken off to reach the bottom.
        // With the default height the tile's centre starts 0.75 above it.
        var at = barrel.Transform.Position + new Vector3(dx, -BarrelTemplates.HEIGHT * 0.5f + height + 0.45f, 0f);
        var tile = scene.Engine.Instantiate(BoardTemplates.NormalTile, at, Quaternion.Identity);
        // The colour has to be set before the next frame, since the barrel decides between success
        // and failure by it.
        tile.InitializeData(LessonScene.Content.Colors[colour]);
        return tile;
    }

    /// <summary>
    /// Counts roots only, so pieces still attached to a parent are left out until they have been
    /// released.
    /// </summary>
    private static int Spawned(LessonScene scene, string name) => scene.Engine.Scenes.Active.Roots.Count(r => r.Name == name && r.Exists);

    [Fact]
    public void Scene_shows_four_coloured_barrels_and_keeps_the_tray_out_of_view()
    {
        using var scene = Barrels();
        var barrels = scene.FindAll<CPIBarrel>();
        // The comparison includes the order, so the barrels must be found as red, blue, yellow,
        // green.
        Assert.Equal(["red", "blue", "yellow", "green"], barrels.Select(b => b.color!.Id));
        foreach (var barrel in barrels)
            Assert.All(barrel.GameObject.GetComponentsInChildren<Knotfall.Engine.Rendering.MeshRenderer>(), r => Assert.Same(barrel.color!.Material, r.Material));
        Assert.NotNull(scene.Find<CPIBarrelWrongCubeCheck>());
        Assert.NotNull(scene.Find<Knotfall.Game.Tutorials.UIAdHand>());
        // Gives the scene time to settle, so the tray is checked where it ends up and not where it
        // starts.
        scene.RunFor(1.2f);
        Assert.DoesNotContain(scene.Manager.Collector!.GameObject.GetComponentsInChildren<Knotfall.Engine.Rendering.Renderer>(), r => r.IsVisible);
    }

    [Fact]
    public void Right_colour_is_collected_with_the_success_effect_and_play_goes_on()
    {
        using var scene = Barrels();
        var red = Barrel(scene, "red");
        var tile = Drop(scene, red, "red");
        scene.RunFor(0.5f);

        Assert.True(tile.GameObject.IsDestroyed);
        // The success effect carries the colour's id in its name, which ties it to this barrel;
        // the absence of shards rules out the failure effect.
        Assert.Equal(1, Spawned(scene, "PopParticles_red"));
        Assert.Equal(0, Spawned(scene, "Shard"));
        Assert.Equal(GameState.Playing, scene.Manager.State);
        Assert.True(red.Exists);
    }

    [Fact]
    public void Two_tiles_on_a_bottom_within_a_tenth_of_a_second_only_the_first_is_handled()
    {
        using var scene = Barrels();
        var blue = Barrel(scene, "blue");
        var first = Drop(scene, blue, "blue", dx: -0.3f);
        // Side by side so the tiles do not collide, and 0.02 higher so that this one lands just
        // after the first, well within the interval.
        var second = Drop(scene, blue, "blue", dx: 0.3f, height: 0.32f);
        scene.RunFor(0.6f);

        Assert.True(first.GameObject.IsDestroyed);
        Assert.True(second.Exists, "the second tile arrived inside the interval and stays where it is");
        // Between the barrel's bottom and its centre: the tile came to rest inside and neither
        // fell through nor was thrown out.
        Assert.InRange(second.Transform.Position.Y, blue.Transform.Position.Y - BarrelTemplates.HEIGHT * 0.5f, blue.Transform.Position.Y);
        Assert.Equal(1, Spawned(scene, "PopParticles_blue"));
    }

    [Fact]
    public void Wrong_colour_breaks_with_the_failure_effect_and_loses_once_only()
    {
        using var scene = Barrels();
        var lost = 0;
        // A named local function, so that the same handler can be taken off again. The event is
        // static, and a handler left on it would go on counting in other tests.
        void CountLoss() => lost++;
        GameManager.OnGameLost += CountLoss;
        try
        {
            var green = Barrel(scene, "green");
            var wrong = Drop(scene, green, "red");
            scene.RunFor(0.45f);
            Assert.True(wrong.GameObject.IsDestroyed);
            // The pieces fly off on their own once the burst has let them go.
            var pieces = Spawned(scene, "Shard");
            // The number of pieces varies from 6 to 8 per broken tile, so a range is checked and
            // the actual count is kept for the next step.
            Assert.InRange(pieces, 6, 8);
            Assert.Equal(GameState.Failed, scene.Manager.State);

            // Dropped when the level has already failed: the tile must still break into its own 6
            // to 8 pieces, while the loss is not announced again.
            var again = Drop(scene, green, "yellow");
            scene.RunFor(0.45f);
            Assert.True(again.GameObject.IsDestroyed);
            Assert.InRange(Spawned(scene, "Shard"), pieces + 6, pieces + 8);
            Assert.Equal(1, lost);
        }
        finally { GameManager.OnGameLost -= CountLoss; }
    }

    [Fact]
    public void Tile_reaching_the_sensor_loses_but_other_objects_do_nothing()
    {
        using var scene = Barrels();
        var sensor = scene.Find<CPIBarrelWrongCubeCheck>()!;
        var red = Barrel(scene, "red");

        // A plain ball on the bottom and through the sensor: no tile, no effect, no loss.
        foreach (var at in new[] { red.Transform.Position + new Vector3(0f, -0.3f, 0f), sensor.Transform.Position + new Vector3(0f, 0.8f, 0f) })
        {
            // It has a body and a collider like anything that falls, but no tile component, which
            // is what the barrel and the sensor must look for.
            var ball = scene.Engine.CreateObject("Ball");
            ball.Transform.Position = at;
            ball.AddComponent<RigidBody2D>();
            ball.AddComponent<CircleCollider2D>().Radius = 0.3f;
        }
        scene.RunFor(0.6f);
        Assert.Equal(GameState.Playing, scene.Manager.State);
        Assert.Equal(0, Spawned(scene, "Shard") + Spawned(scene, "PopParticles_red"));

        // Released six units to the left of the sensor's centre, so the loss also shows that the
        // sensor reaches that far out.
        var tile = scene.Engine.Instantiate(BoardTemplates.NormalTile, sensor.Transform.Position + new Vector3(-6f, 0.9f, 0f), Quaternion.Identity);
        tile.InitializeData(LessonScene.Content.Colors["red"]);
        scene.RunFor(0.6f);
        Assert.Equal(GameState.Failed, scene.Manager.State);
    }

    [Fact]
    public void Loss_reloads_the_barrel_scene()
    {
        using var scene = Barrels();
        // The scene has been loaded already, so the reload is measured against this count and not
        // against zero.
        var loads = scene.Engine.Scenes.LoadCount;
        scene.Manager.Lose();
        // Waits for the configured delay and the fade-out, which run one after the other, plus 0.1
        // s of margin; exactly one load may happen in that time.
        scene.RunFor(scene.Manager.Config.DelayAfterLose + GameManager.FADE_OUT_SECONDS + 0.1f);
        Assert.Equal(loads + 1, scene.Engine.Scenes.LoadCount);
        Assert.Equal(BarrelsScene.NAME, scene.Engine.Scenes.Active.Name);
    }
}
