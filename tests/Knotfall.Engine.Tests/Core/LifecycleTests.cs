/*
 * Drives a small world frame by frame and checks what the engine does to behaviours and objects
 * between creation and destruction. Each test builds a TestWorld, hooks callbacks on Probe or
 * Listener, advances frames with Step and compares the trace, whose entries read name:step in the
 * order they happened. The first Step runs frame 0. Destroy only records a request, so a test must
 * Step again before its effects can be seen. Listener has static state shared between tests, which
 * is why it is reset before each one.
 */
using Knotfall.Engine.Tests.Kit;
using System.Numerics;
using Knotfall.Engine.Core;

namespace Knotfall.Engine.Tests.Core;

/// <summary>The steps of a behaviour's life and the destruction of objects and components.</summary>
public class LifecycleTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so a subscriber left over from one test
    /// cannot hear the announcements of the next.
    /// </summary>
    public LifecycleTests() => Listener.Reset();

    /// <summary>
    /// Destroy is called between frames, yet the object still gets a whole third update and late
    /// step before it is disabled and destroyed.
    /// </summary>
    [Fact]
    public void Steps_run_in_order_and_first_frame_comes_before_first_update()
    {
        // The callback passed to the constructor fills this in; null! only satisfies the
        // compiler's check for definite assignment.
        Probe p = null!;
        var w = new TestWorld(w => p = w.Add<Probe>(w.Create("a")));
        Assert.Equal(new[] { "a:create", "a:enable" }, w.Trace);
        w.Step(2);
        p.GameObject.Destroy();
        w.Step();
        Assert.Equal(new[] { "a:create", "a:enable", "a:first", "a:update", "a:late", "a:update", "a:late", "a:update", "a:late", "a:disable", "a:destroy" }, w.Trace);
    }

    [Fact]
    public void Behaviour_created_during_update_gets_its_first_frame_before_its_first_update()
    {
        var w = new TestWorld();
        var spawner = w.Add<Probe>(w.Create("spawner"));
        // Only frame 0 spawns. Without the guard, frame 1 would add a second object of the same
        // name, and its entries would spoil the trace.
        spawner.OnUpdated = s => { if (w.Engine.Time.FrameCount == 0) w.Add<Probe>(w.Create("late")); };
        w.Step(2);
        // Created in frame 0's update: no late step before its first frame, which comes in frame 1.
        Assert.Equal(new[] { "late:create", "late:enable", "late:first", "late:update", "late:late" }, w.Trace.Where(t => t.StartsWith("late:")));
    }

    /// <summary>
    /// The listener is silenced in two ways, first through its own Enabled and then through the
    /// active state of its object. Enabled is true again before "three", so only the inactive
    /// object can explain why that message is missed.
    /// </summary>
    [Fact]
    public void Events_subscribed_on_enable_are_dropped_on_disable()
    {
        Listener l = null!;
        var w = new TestWorld(w => l = w.Add<Listener>(w.Create("l")));
        Listener.Announce("one");
        l.Enabled = false;
        Listener.Announce("two");
        l.Enabled = true;
        l.GameObject.SetActive(false);
        Listener.Announce("three");
        l.GameObject.SetActive(true);
        Listener.Announce("four");
        Assert.Equal(new[] { "l:heard one", "l:heard four" }, w.Trace.Where(t => t.Contains("heard")));
        l.GameObject.Destroy();
        w.Step();
        Assert.False(Listener.HasListeners);
    }

    [Fact]
    public void Destruction_is_visible_only_after_the_end_of_the_frame()
    {
        var w = new TestWorld();
        var victim = w.Create("victim");
        victim.AddComponent<Marker>();
        // Null means that the late callback never ran. Assert.True fails on null, so a skipped
        // callback cannot pass unnoticed.
        bool? existsInLate = null, foundInLate = null;
        var killer = w.Add<Probe>(w.Create("killer"));
        killer.OnUpdated = _ => { if (w.Engine.Time.FrameCount == 0) victim.Destroy(); };
        killer.OnLate = _ =>
        {
            if (w.Engine.Time.FrameCount != 0) return;
            existsInLate = victim.Exists;
            foundInLate = w.Engine.Scenes.Active.FindFirst<Marker>() is not null;
        };
        w.Step();
        Assert.True(existsInLate);
        Assert.True(foundInLate);
        Assert.True(victim.IsDestroyed);
        Assert.Null(w.Engine.Scenes.Active.FindFirst<Marker>());
        Assert.DoesNotContain(victim, w.Engine.Scenes.Active.Roots);
    }

    /// <summary>
    /// b goes first because it was asked first. a then takes its tree along depth first, so the
    /// grandchild goes before the sibling.
    /// </summary>
    [Fact]
    public void Destructions_apply_in_request_order_parents_before_children()
    {
        var w = new TestWorld();
        var a = w.Create("a"); w.Add<Probe>(a);
        var child = w.Create("a/child", a.Transform); w.Add<Probe>(child);
        var grandchild = w.Create("a/child/grandchild", child.Transform); w.Add<Probe>(grandchild);
        var sibling = w.Create("a/sibling", a.Transform); w.Add<Probe>(sibling);
        var b = w.Create("b"); w.Add<Probe>(b);
        w.Step();
        // Drops the creation and first-frame entries, so that the comparison holds only what
        // follows the requests.
        w.Trace.Clear();
        b.Destroy();
        a.Destroy();
        b.Destroy(); // a second request changes nothing
        w.Step();
        Assert.Equal(new[]
        {
            "b:disable", "b:destroy",
            "a:disable", "a:destroy", "a/child:disable", "a/child:destroy",
            "a/child/grandchild:disable", "a/child/grandchild:destroy", "a/sibling:disable", "a/sibling:destroy",
        }, w.Trace.Where(t => !t.EndsWith(":update") && !t.EndsWith(":late")));
        Assert.All(new[] { a, child, grandchild, sibling, b }, go => Assert.True(go.IsDestroyed));
    }

    [Fact]
    public void Child_hears_what_its_parent_announces_while_being_destroyed()
    {
        var w = new TestWorld();
        var parent = w.Create("parent");
        w.Add<Probe>(parent).OnDestroyed = _ => Listener.Announce("parent gone");
        w.Add<Listener>(w.Create("child", parent.Transform));
        parent.Destroy();
        w.Step();
        Assert.Contains("child:heard parent gone", w.Trace);
        // IndexOf gives -1 for a missing entry, which would be smaller than the index of the
        // disable step and pass; the Contains check before it rules that out.
        Assert.True(w.Trace.IndexOf("child:heard parent gone") < w.Trace.IndexOf("child:disable"));
    }

    [Fact]
    public void Delayed_destruction_waits_for_scaled_time()
    {
        var w = new TestWorld();
        var go = w.Create("go");
        // The first 29 steps stop short of 0.5 seconds, the 100 steps at scale 0 add nothing, and
        // the last two carry the clock past the limit.
        go.Destroy(0.5f);
        w.Step(29);
        Assert.True(go.Exists);
        w.Engine.Time.TimeScale = 0f;
        w.Step(100);
        Assert.True(go.Exists);
        w.Engine.Time.TimeScale = 1f;
        w.Step(2);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Component_destruction_removes_only_that_component_at_the_end_of_the_frame()
    {
        var w = new TestWorld();
        var go = w.Create("go");
        var p = w.Add<Probe>(go);
        var m = go.AddComponent<Marker>();
        w.Step();
        w.Trace.Clear();
        // The request leaves the component in place, so the lookup still finds it and the coming
        // frame still updates it.
        p.Destroy();
        Assert.Same(p, go.GetComponent<Probe>());
        w.Step();
        Assert.Equal(new[] { "go:update", "go:late", "go:disable", "go:destroy" }, w.Trace);
        Assert.True(p.IsDestroyed);
        Assert.Null(go.GetComponent<Probe>());
        Assert.Same(m, go.GetComponent<Marker>());
        Assert.True(go.Exists);
        w.Step();
        Assert.Equal(4, w.Trace.Count); // no further steps on a destroyed behaviour
    }

    [Fact]
    public void Invoke_calls_the_method_by_name_after_a_scaled_delay()
    {
        var w = new TestWorld();
        var p = w.Add<Probe>(w.Create("p"));
        // Frame 0 adds no time, so six steps advance the clock by only five frame times. The
        // seventh step brings the sixth, and with it the end of the 0.1 second delay.
        p.Invoke(nameof(Probe.Ping), 0.1f);
        w.Step(6);
        Assert.Empty(w.Steps("ping"));
        w.Step(1);
        Assert.Single(w.Steps("ping"));
        // An unknown name is refused at the call itself, not when the delay has run out.
        Assert.Throws<ArgumentException>(() => p.Invoke("NoSuchMethod", 0f));
    }

    /// <summary>
    /// Reflection on a derived type does not return the private methods of its base. Adding
    /// ShyChild while Hidden is declared here catches a lookup by name that stops at the concrete
    /// type.
    /// </summary>
    private class Shy : Probe
    {
        private void Hidden() => Note("hidden");
    }

    private sealed class ShyChild : Shy { }

    [Fact]
    public void Messages_and_invoke_reach_a_private_method_of_a_base_behaviour()
    {
        var w = new TestWorld();
        var child = w.Add<ShyChild>(w.Create("c"));
        // SendMessage has called the method by the time it returns, as no Step comes before the
        // check; the Invoke below needs one.
        child.GameObject.SendMessage("Hidden");
        Assert.Single(w.Steps("hidden"));
        child.Invoke("Hidden", 0f);
        w.Step(1);
        Assert.Equal(2, w.Steps("hidden").Length);
    }

    /// <summary>
    /// Queues itself again from inside its own call, which would never end if a zero delay were
    /// served within the same frame.
    /// </summary>
    private sealed class Repeater : Probe
    {
        public void Again() { Note("again"); Invoke(nameof(Again), 0f); }
    }

    [Fact]
    public void Zero_delay_invoke_from_the_invoked_method_runs_next_frame_not_in_a_loop()
    {
        var w = new TestWorld();
        var r = w.Add<Repeater>(w.Create("r"));
        r.Invoke(nameof(Repeater.Again), 0f);
        w.Step(3);
        Assert.Equal(3, w.Steps("again").Length);
    }

    [Fact]
    public void Invoke_on_a_destroyed_behaviour_never_runs()
    {
        var w = new TestWorld();
        var p = w.Add<Probe>(w.Create("p"));
        // Ping would be due after 0.05 seconds, well within the ten steps, but the object goes at
        // the end of the first.
        p.Invoke(nameof(Probe.Ping), 0.05f);
        p.GameObject.Destroy();
        w.Step(10);
        Assert.Empty(w.Steps("ping"));
    }

    /// <summary>
    /// Covers three ways to be condemned before the first frame: the object itself, its parent, or
    /// the component alone. These behaviours get no first frame and no update, though a behaviour
    /// already running is still updated in its last frame, and they do get their destroy step. The
    /// delayed request has not fallen due, so "later" lives through the frame as usual.
    /// </summary>
    [Fact]
    public void Behaviours_that_go_at_the_end_of_the_frame_never_get_a_first_frame()
    {
        var w = new TestWorld();
        var doomed = w.Create("doomed");
        w.Add<Probe>(doomed);
        var parent = w.Create("parent");
        w.Add<Probe>(w.Create("child", parent.Transform));
        var alone = w.Add<Probe>(w.Create("alone"));
        var later = w.Create("later");
        w.Add<Probe>(later);
        doomed.Destroy();
        parent.Destroy();
        alone.Destroy();
        later.Destroy(0.5f);

        w.Step();

        Assert.Equal(["later:first"], w.Steps("first"));
        Assert.Equal(["later:update"], w.Steps("update"));
        Assert.Equal(["doomed:destroy", "child:destroy", "alone:destroy"], w.Steps("destroy"));
    }

    [Fact]
    public void Template_tree_is_built_whole_then_brought_up_parents_first()
    {
        var w = new TestWorld();
        // The value -1 tells a callback that never ran from one that saw no children.
        int childrenSeenByRoot = -1;
        Marker? markerSeenByRoot = null;
        var template = new Template("Board", root =>
        {
            var probe = w.Add<Probe>(root, "root");
            // Set after the component is added and still in time, because the create step waits
            // until the whole tree is built.
            probe.OnCreated = p =>
            {
                childrenSeenByRoot = p.Transform.ChildCount;
                markerSeenByRoot = p.GameObject.GetComponentInChildren<Marker>();
            };
            var left = root.CreateChild("left", new Vector3(-1, 0, 0));
            w.Add<Probe>(left, "left");
            w.Add<Probe>(left.CreateChild("left/leaf"), "left/leaf");
            var right = root.CreateChild("right", new Vector3(1, 0, 0));
            w.Add<Probe>(right, "right");
            right.AddComponent<Marker>();
            Assert.Empty(w.Trace); // nothing runs while building
        });
        var parent = w.Create("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        // The position is taken in world space: with the parent at x = 10 the root still ends at
        // (3, 4, 0), not at (13, 4, 0).
        var go = w.Engine.Instantiate(template, new Vector3(3, 4, 0), Transform.FromZ(90), parent.Transform);

        Assert.Equal(2, childrenSeenByRoot);
        Assert.NotNull(markerSeenByRoot);
        Assert.Equal(new[] { "root:create", "root:enable", "left:create", "left:enable", "left/leaf:create", "left/leaf:enable", "right:create", "right:enable" }, w.Trace);
        Assert.Same(parent.Transform, go.Transform.Parent);
        VectorAssert.Near(new Vector3(3, 4, 0), go.Transform.Position);
        VectorAssert.Near(new Vector3(3, 5, 0), go.Transform.Find("right")!.Position); // (1, 0) turned 90° about z
    }

    /// <summary>
    /// The failure comes after a child with a behaviour has been made, so something half built
    /// exists at that point. The second Instantiate and the Step give it the chance to come up if
    /// it were still waiting.
    /// </summary>
    [Fact]
    public void Template_that_fails_leaves_nothing_behind_for_the_next_instantiate()
    {
        var w = new TestWorld();
        var broken = new Template("Broken", root =>
        {
            w.Add<Probe>(root.CreateChild("half"), "half");
            throw new InvalidOperationException("missing value");
        });
        Assert.Throws<InvalidOperationException>(() => w.Engine.Instantiate(broken, Vector3.Zero, Quaternion.Identity));
        w.Engine.Instantiate(new Template("Fine", r => w.Add<Probe>(r, "fine")), Vector3.Zero, Quaternion.Identity);
        w.Step();
        Assert.DoesNotContain(w.Trace, t => t.StartsWith("half:"));
        Assert.DoesNotContain(w.Engine.Scenes.Active.Roots, r => r.Name is "Broken" or "half");
    }

    /// <summary>
    /// The callback receives the Marker itself, and Instantiate hands back that component, not the
    /// object that carries it.
    /// </summary>
    [Fact]
    public void Typed_template_returns_the_root_component()
    {
        var w = new TestWorld();
        var t = Template<Marker>.Of<Marker>("Tagged", (m, _) => m.Tag = 7);
        var m = w.Engine.Instantiate(t, null);
        Assert.Equal(7, m.Tag);
    }
}
