using Knotfall.Engine.Core;

namespace Knotfall.Engine.Tests.Core;

/// <summary>Loading scenes: when it happens, what survives it and in which order things go.</summary>
public class SceneTests
{
    public SceneTests() => Listener.Reset();

    [Fact]
    public void CreationStepCanFindTheScenesOtherObjects()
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
    public void ReloadKeepsOnlyKeptObjectsAndRebuildsTheRest()
    {
        var builds = 0;
        GameObject kept = null!, keptChild = null!, plain = null!;
        var w = new TestWorld(w =>
        {
            builds++;
            plain = w.Create("plain");
            if (builds > 1) return;
            kept = w.Create("kept");
            keptChild = w.Create("kept/child", kept.Transform);
            keptChild.DontDestroyOnLoad(); // marks its root
        });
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
    public void LoadHappensAfterTheFrameIsDrawnAndSeveralRequestsLoadOnce()
    {
        var w = new TestWorld();
        var old = w.Create("old");
        var loadsWhenDrawn = -1;
        var before = w.Engine.Scenes.LoadCount;
        w.Add<Probe>(w.Create("asker")).OnUpdated = p =>
        {
            p.Engine.Scenes.LoadScene("Other");
            p.Engine.Scenes.LoadScene(0);
            p.Engine.Scenes.LoadScene("Other");
        };
        w.Engine.Tick(TestWorld.Dt, () => loadsWhenDrawn = w.Engine.Scenes.LoadCount);
        Assert.Equal(before, loadsWhenDrawn);
        Assert.Equal(before + 1, w.Engine.Scenes.LoadCount);
        Assert.Equal("Other", w.Engine.Scenes.Active.Name);
        Assert.Equal(1, w.Engine.Scenes.Active.BuildIndex);
        Assert.True(old.IsDestroyed);
    }

    [Fact]
    public void UnloadDisablesEveryObjectBeforeAnyDestructionStep()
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
    public void NothingCreatedDuringTheUnloadSurvivesIt()
    {
        var w = new TestWorld();
        GameObject? spawnedInDisable = null, spawnedInDestroy = null;
        var p = w.Add<Probe>(w.Create("spawner"));
        p.OnDisabled = _ => spawnedInDisable ??= w.Create("from disable");
        p.OnDestroyed = _ => { spawnedInDestroy = w.Create("from destroy"); w.Add<Probe>(spawnedInDestroy); };
        w.Engine.Scenes.LoadScene("Other");
        w.Step();
        Assert.True(spawnedInDisable!.IsDestroyed);
        Assert.True(spawnedInDestroy!.IsDestroyed);
        Assert.Empty(w.Engine.Scenes.Active.Roots);
    }

    [Fact]
    public void RoutinesAndDelayedCallsOfTheOldSceneDoNotRunInTheNewOne()
    {
        var w = new TestWorld();
        var p = w.Add<Probe>(w.Create("p"));
        p.Invoke(nameof(Probe.Ping), 0.05f);
        var resumed = false;
        IEnumerable<object?> Co() { yield return Wait.Seconds(0.05f); resumed = true; }
        p.StartRoutine(Co().GetEnumerator());
        w.Engine.Scenes.LoadScene("Other");
        w.Step(10);
        Assert.False(resumed);
        Assert.Empty(w.Steps("ping"));
    }

    [Fact]
    public void UnknownSceneIsRefusedWhereItIsAskedFor()
    {
        var w = new TestWorld();
        Assert.Throws<ArgumentException>(() => w.Engine.Scenes.LoadScene("Nowhere"));
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Engine.Scenes.LoadScene(5));
        Assert.False(w.Engine.Scenes.LoadRequested);
    }
}
