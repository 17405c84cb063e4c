/*
 * Drives one Behaviour through its whole life in a GameEngine and compares the recorded order of
 * its callbacks, including a timed routine.
 */
using System.Collections;
using System.Numerics;
using Knotfall.Engine.Core;

namespace Knotfall.Engine.Tests;

public class SmokeTests
{
    private sealed class Counter : Behaviour
    {
        public readonly List<string> Steps = new();
        protected internal override void OnCreate() => Steps.Add("create");
        protected internal override void OnEnable() => Steps.Add("enable");
        protected internal override void OnFirstFrame() { Steps.Add("first"); StartRoutine(Co()); }
        protected internal override void OnUpdate() => Steps.Add("update");
        protected internal override void OnDisable() => Steps.Add("disable");
        protected internal override void OnDestroy() => Steps.Add("destroy");
        private IEnumerator Co() { yield return Wait.Seconds(0.05f); Steps.Add("waited"); }
    }

    [Fact]
    public void LifecycleRunsInOrder()
    {
        var engine = new GameEngine();
        Counter c = null!;
        engine.Scenes.Register(new SceneDefinition("s", e => c = e.CreateObject("a").AddComponent<Counter>()));
        engine.Start();
        for (var i = 0; i < 5; i++) engine.Tick(1f / 60f);
        c.GameObject.Destroy();
        engine.Tick(1f / 60f);
        // Six ticks give six updates. The wait starts in the first frame and lasts 0.05 s, which
        // is three ticks of 1/60 s, so "waited" follows the fourth update. Destroy does not act at
        // once: the last tick still updates, then disables and destroys.
        Assert.Equal(new[] { "create", "enable", "first", "update", "update", "update", "update", "waited", "update", "update", "disable", "destroy" }, c.Steps);
        Assert.True(c.GameObject.IsDestroyed);
    }
}
