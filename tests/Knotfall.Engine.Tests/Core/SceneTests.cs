/*
 * Checks how a scene is built, replaced and torn down. The callback given to TestWorld builds the
 * scene and is run again on a reload. A load request is only noted when made; the engine carries
 * it out at the end of the frame, after drawing, so each test asks first and then steps the world.
 * Trace entries show the order in which the old scene's objects go.
 */
using Knotfall.Engine.Core;
using Knotfall.Engine.Tests.Kit;

namespace Knotfall.Engine.Tests.Core;

/// <summary>Loading scenes: when it happens, what survives it and in which order things go.</summary>
public class SceneTests
{
    public SceneTests() => Listener.Reset();

    /// <summary>
    /// The Marker is made after the object that looks for it, and is found all the same: create
    /// steps wait until the callback has built the whole scene. That is also why OnCreated can be
    /// set after Add.
    /// </summary>
    [Fact]
    public void Creation_step_can_find_the_scenes_other_objects()
    {
        Marker? found = null;
        var w = new TestWorld(w =>
        {
            w.Add<Probe>(w.Create("first")).OnCreated = p => found = p.Engine.Scenes.Active.FindFirst<Marker>();
            w.Create("later").AddComponent<Marker>();
        });
        Assert.NotNull(found);
    }

    [Fact]
    public void Reload_keeps_only_kept_objects_and_rebuilds_the_rest()
    {
        var builds = 0;
        GameObject kept = null!, keptChild = null!, plain = null!;
        var w = new TestWorld(w =>
        {
            builds++;
            plain = w.Create("plain");
            // The kept objects survive the reload, so building them again would leave two of them
            // among the roots.
            if (builds > 1) return;
            kept = w.Create("kept");
            keptChild = w.Create("kept/child", kept.Transform);
            keptChild.DontDestroyOnLoad(); // marks its root
        });
        // The reload runs the callback again and overwrites plain, so the first object has to be
        // remembered here.
        var firstPlain = plain;
        w.Engine.Scenes.ReloadActive();
        w.Step();
        Assert.Equal(2, builds);
        Assert.True(firstPlain.IsDestroyed);
        Assert.True(kept.Exists && keptChild.Exists);
        Assert.Equal(new[] { "kept", "plain" }, w.Engine.Scenes.Active.Roots.Select(r => r.Name));
        Assert.Same(w.Engine.Scenes.Active, kept.Scene);
    }

    [Fact]
    public void Load_happens_after_the_frame_is_drawn_and_several_requests_load_once()
    {
        var w = new TestWorld();
        var old = w.Create("old");
        var loadsWhenDrawn = -1;
        // Building the world may already have counted a load, so the checks compare with this
        // value and not with zero.
        var before = w.Engine.Scenes.LoadCount;
        w.Add<Probe>(w.Create("asker")).OnUpdated = p =>
        {
            p.Engine.Scenes.LoadScene("Other");
            p.Engine.Scenes.LoadScene(0);
            p.Engine.Scenes.LoadScene("Other");
        };
        // The draw callback reads the count in the middle of the frame: no load yet while drawing,
        // exactly one once Tick has returned. The request for scene 0 made in between is never
        // loaded.
        w.Engine.Tick(TestWorld.DT, () => loadsWhenDrawn = w.Engine.Scenes.LoadCount);
        Assert.Equal(before, loadsWhenDrawn);
        Assert.Equal(before + 1, w.Engine.Scenes.LoadCount);
        Assert.Equal("Other", w.Engine.Scenes.Active.Name);
        Assert.Equal(1, w.Engine.Scenes.Active.BuildIndex);
        Assert.True(old.IsDestroyed);
    }

    /// <summary>
    /// When a single tree is destroyed, a child can still hear its parent's destroy step. On unload
    /// all disable steps come first, so b has already dropped its subscription when a announces.
    /// The filter keeps "heard" entries so that such a message would show up.
    /// </summary>
    [Fact]
    public void Unload_disables_every_object_before_any_destruction_step()
    {
        var w = new TestWorld();
        var a = w.Create("a");
        w.Add<Probe>(a).OnDestroyed = _ => Listener.Announce("a gone");
        w.Add<Listener>(w.Create("b"));
        w.Step();
        w.Trace.Clear();
        w.Engine.Scenes.LoadScene("Other");
        w.Step();
        var steps = w.Trace.Where(t => t.EndsWith("disable") || t.EndsWith("destroy") || t.Contains("heard")).ToList();
        Assert.Equal(new[] { "a:disable", "b:disable", "a:destroy", "b:destroy" }, steps);
    }

    [Fact]
    public void Nothing_created_during_the_unload_survives_it()
    {
        var w = new TestWorld();
        GameObject? spawnedInDisable = null, spawnedInDestroy = null;
        var p = w.Add<Probe>(w.Create("spawner"));
        // The ??= keeps the first object made, should the callback run more than once.
        p.OnDisabled = _ => spawnedInDisable ??= w.Create("from disable");
        p.OnDestroyed = _ => { spawnedInDestroy = w.Create("from destroy"); w.Add<Probe>(spawnedInDestroy); };
        w.Engine.Scenes.LoadScene("Other");
        w.Step();
        Assert.True(spawnedInDisable!.IsDestroyed);
        Assert.True(spawnedInDestroy!.IsDestroyed);
        Assert.Empty(w.Engine.Scenes.Active.Roots);
    }

    [Fact]
    public void Routines_and_delayed_calls_of_the_old_scene_do_not_run_in_the_new_one()
    {
        var w = new TestWorld();
        var p = w.Add<Probe>(w.Create("p"));
        p.Invoke(nameof(Probe.Ping), 0.05f);
        var resumed = false;
        // Both the call and the wait fall due after 0.05 seconds, but the old scene goes at the
        // end of frame 0. Ten steps run well past that time.
        IEnumerable<object?> Co() { yield return Wait.Seconds(0.05f); resumed = true; }
        p.StartRoutine(Co().GetEnumerator());
        w.Engine.Scenes.LoadScene("Other");
        w.Step(10);
        Assert.False(resumed);
        Assert.Empty(w.Steps("ping"));
    }

    [Fact]
    public void Unknown_scene_is_refused_where_it_is_asked_for()
    {
        var w = new TestWorld();
        // Assert.Throws demands the exact type, so an ArgumentOutOfRangeException would not pass
        // for the unknown name although it derives from ArgumentException.
        Assert.Throws<ArgumentException>(() => w.Engine.Scenes.LoadScene("Nowhere"));
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Engine.Scenes.LoadScene(5));
        // A refused request must leave nothing pending, or the next frame would try to load.
        Assert.False(w.Engine.Scenes.LoadRequested);
    }
}
