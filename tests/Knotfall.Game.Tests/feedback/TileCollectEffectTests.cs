/*
 * Checks what TileCollectEffect sets off when Play is called: animator trigger, spawned templates,
 * sounds and the removal of its own object, each behind its own switch. It then covers two
 * neighbours, LoseEffect, which plays such an effect when the level is lost, and
 * BackgroundSpawner, which acts at level start. Tests that need the running game begin with
 * GameEffectScene.Start; the plain removal test uses a bare EffectScene. Results are mostly read
 * by counting live root objects by name.
 */
using System.Numerics;
using Knotfall.Engine.Animation;
using Knotfall.Engine.Audio;
using Knotfall.Engine.Core;
using Knotfall.Game.Feedback;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Tests.Feedback;

public class TileCollectEffectTests
{
    /// <summary>
    /// The build action is empty, because the tests need only an object with a recognisable name
    /// and position.
    /// </summary>
    private static readonly Template Puff = new("Puff", _ => { });
    private static readonly Template Sparks = new("Sparks", _ => { });

    private static int Count(EffectScene scene, string name) => scene.Engine.Scenes.Active.Roots.Count(r => r.Name == name && r.Exists);

    /// <summary>
    /// Single throws when there is no match or more than one, so a lookup also asserts that exactly
    /// one copy exists.
    /// </summary>
    private static GameObject Find(EffectScene scene, string name) => scene.Engine.Scenes.Active.Roots.Single(r => r.Name == name && r.Exists);

    private static TileCollectEffect CreateEffect(EffectScene scene, Vector3 position)
    {
        var effect = scene.Create("Effect", position).AddComponent<TileCollectEffect>();
        // Self-destruction is on by default; switched off here so that an effect lives on unless
        // its test asks for removal.
        effect.selfDestroy = false;
        return effect;
    }

    [Fact]
    public void Spawns_at_once_or_later_at_the_position_of_play_skipping_entries_without_a_template()
    {
        using var scene = GameEffectScene.Start();
        var effect = CreateEffect(scene, new Vector3(1f, 2f, 0f));
        effect.spawn = true;
        effect.toSpawn.Add(new PrefabSpawnInfo(Puff, new Vector3(0f, 1f, 0f), 0.01f));
        // The entry without a template sits between two valid ones, so the test also shows that
        // skipping it does not end the list.
        effect.toSpawn.Add(new PrefabSpawnInfo(null, Vector3.Zero, 0f));
        effect.toSpawn.Add(new PrefabSpawnInfo(Sparks, new Vector3(1f, 0f, 0f), 0.5f));
        effect.selfDestroy = true;
        effect.selfDestroyDelay = 0.1f;

        effect.Play();
        // No frame has run since Play, so a delay of 0.01 s counts as at once. The position is (1,
        // 2) plus the offset (0, 1).
        Assert.Equal(new Vector3(1f, 3f, 0f), Find(scene, "Puff").Transform.Position);
        Assert.Equal(0, Count(scene, "Sparks"));

        // Moved after Play to show that the later spawn keeps the old place: Sparks appears at (1,
        // 2) + (1, 0) = (2, 2), not at (6, 5).
        effect.Transform.Position = new Vector3(5f, 5f, 0f);
        scene.RunFor(0.2f);
        Assert.True(effect.GameObject.IsDestroyed);
        Assert.Equal(0, Count(scene, "Sparks"));

        // 0.2 + 0.32 = 0.52 s passes the 0.5 s delay. The effect's object went after 0.1 s, so a
        // pending spawn must not depend on it.
        scene.RunFor(0.32f);
        Assert.Equal(new Vector3(2f, 2f, 0f), Find(scene, "Sparks").Transform.Position);
        Assert.Equal(1, Count(scene, "Puff"));
    }

    [Fact]
    public void Playing_twice_does_everything_twice_and_the_object_goes_at_the_first_scheduled_time()
    {
        using var scene = GameEffectScene.Start();
        var effect = CreateEffect(scene, Vector3.Zero);
        effect.animate = true;
        effect.animator = effect.GameObject.AddComponent<Animator>();
        effect.animatorTriggerName = "Break";
        effect.spawn = true;
        effect.toSpawn.Add(new PrefabSpawnInfo(Puff));
        effect.playAudio = true;
        effect.audioList.Add(GameEffectScene.Sound(scene, "crack"));
        effect.audioList.Add(GameEffectScene.Sound(scene, "thud"));
        effect.selfDestroy = true;
        effect.selfDestroyDelay = 0.3f;

        effect.Play();
        scene.RunFor(0.1f);
        effect.Play();   // would remove the object at 0.4 s; the first Play's 0.3 s wins

        Assert.Equal(new[] { "Break", "Break" }, effect.animator.TriggerLog);
        Assert.Equal(2, Count(scene, "Puff"));
        // One more frame runs before the played clips are read; it counts towards the removal time
        // below.
        scene.Tick();
        Assert.Equal(new[] { "crack", "thud", "crack", "thud" }, GameEffectScene.PlayedClips(scene, "crack", "thud"));

        // 0.1 + 0.02 + 0.16 = 0.28 s since the first Play, still short of 0.3. Another 0.04 makes
        // 0.32, past the first deadline but before the second at 0.4.
        scene.RunFor(0.16f);
        Assert.True(effect.GameObject.Exists);
        scene.RunFor(0.04f);
        Assert.True(effect.GameObject.IsDestroyed);
    }

    [Fact]
    public void With_only_the_default_self_destroy_it_removes_its_object_after_the_delay_and_nothing_else()
    {
        using var scene = new EffectScene();
        GameManager.Instance = null;   // anything beyond the removal would need the manager
        var go = scene.Create("Box");
        var child = go.CreateChild("Lid");
        var effect = go.AddComponent<TileCollectEffect>();
        effect.selfDestroyDelay = 0.25f;
        // Counted with the object already in place, so an equal count just before the removal
        // shows that nothing was spawned.
        var roots = scene.Engine.Scenes.Active.Roots.Count;

        effect.Play();
        scene.RunFor(0.24f);
        Assert.True(go.Exists);
        Assert.Equal(roots, scene.Engine.Scenes.Active.Roots.Count);
        scene.RunFor(0.02f);
        Assert.True(go.IsDestroyed);
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void A_lost_level_plays_every_enabled_lose_effect_once()
    {
        using var scene = GameEffectScene.Start();
        LoseEffect MakeLoseEffect(string spawnName, bool enabled)
        {
            var effect = CreateEffect(scene, Vector3.Zero);
            effect.spawn = true;
            effect.toSpawn.Add(new PrefabSpawnInfo(new Template(spawnName, _ => { })));
            var lose = effect.GameObject.AddComponent<LoseEffect>();
            // Set before the first frame, so the disabled effect has not been active in any frame
            // when the level is lost.
            lose.Enabled = enabled;
            return lose;
        }
        MakeLoseEffect("FlashA", enabled: true);
        MakeLoseEffect("FlashB", enabled: true);
        MakeLoseEffect("Disabled", enabled: false);
        scene.Tick();

        GameManager.Instance!.Lose();
        // The second call must be ignored; otherwise each flash would be spawned twice.
        GameManager.Instance.Lose();
        scene.Tick();

        Assert.Equal(1, Count(scene, "FlashA"));
        Assert.Equal(1, Count(scene, "FlashB"));
        Assert.Equal(0, Count(scene, "Disabled"));
    }

    [Fact]
    public void Background_spawner_places_only_the_first_template_as_its_child_when_the_level_starts()
    {
        // The spawner has to be in the scene before the first frame, because it places its
        // background when the level starts and not later.
        using var scene = GameEffectScene.Start(beforeFirstFrame: s =>
        {
            var spawner = s.Create("Backdrop", new Vector3(2f, 3f, 0f)).AddComponent<BackgroundSpawner>();
            spawner.backgroundPrefabs.Add(new Template("Sky", _ => { }));
            spawner.backgroundPrefabs.Add(new Template("Unused", _ => { }));
        });

        var spawner = Find(scene, "Backdrop");
        var sky = Assert.Single(spawner.Transform.Children);
        Assert.Equal("Sky", sky.Name);
        // A world position: the sky sits at (0, 0, 1) although its parent is at (2, 3, 0), so the
        // parent's place is not added.
        Assert.Equal(new Vector3(0f, 0f, 1f), sky.Position);
    }
}
