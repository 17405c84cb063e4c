/*
 * Checks several engine services that run once per frame, plus the random source. Most tests build
 * a TestWorld, create objects in it, advance it with Step and then look at the state left behind;
 * the random test needs no world. The animator test also relies on Box noting its calls, which
 * Steps then returns. Step counts are chosen against durations, so changing the length of a step
 * can break these tests.
 */
using Knotfall.Engine.Tests.Kit;
using System.Numerics;
using Knotfall.Engine.Animation;
using Knotfall.Engine.Core;
using Knotfall.Engine.Tweening;

namespace Knotfall.Engine.Tests.Core;

/// <summary>Tweens, animators, the random source and the cost of an idle frame.</summary>
public class FacilityTests
{
    /// <summary>
    /// The other axis starts at a value different from the target, so a tween that writes the whole
    /// position would show up.
    /// </summary>
    [Theory]
    [InlineData(Axis.X, Ease.OutQuad)]
    [InlineData(Axis.Y, Ease.Linear)]
    [InlineData(Axis.Y, Ease.InOutQuad)]
    public void Tween_reaches_its_target_and_leaves_the_other_axis_alone(Axis axis, Ease ease)
    {
        var w = new TestWorld();
        var go = w.Create("go");
        go.Transform.Position = new Vector3(1, 2, 0);
        var t = axis == Axis.X ? w.Engine.Tweens.MoveX(go.Transform, -3f, 0.5f, ease) : w.Engine.Tweens.MoveY(go.Transform, -3f, 0.5f, ease);
        w.Step(15);
        var mid = axis == Axis.X ? go.Transform.Position.X : go.Transform.Position.Y;
        // After 15 steps the value must be strictly between start and target, which proves that
        // the tween neither jumped nor finished. The 20 further steps must then carry it past its
        // 0.5 s.
        Assert.InRange(mid, -3f + 0.01f, (axis == Axis.X ? 1f : 2f) - 0.01f);
        w.Step(20);
        Assert.True(t.IsDone);
        VectorAssert.Near(axis == Axis.X ? new Vector3(-3, 2, 0) : new Vector3(1, -3, 0), go.Transform.Position);
        // A finished tween must leave the engine's list, or the list would grow for as long as the
        // game runs.
        Assert.Equal(0, w.Engine.Tweens.Count);
    }

    [Fact]
    public void Tween_is_dropped_with_its_object()
    {
        var w = new TestWorld();
        var go = w.Create("go");
        w.Engine.Tweens.MoveX(go.Transform, 5f, 1f);
        // Five steps are far less than the 1 s duration, so the tween is still running when its
        // object is destroyed and cannot have left the list by finishing.
        w.Step(5);
        go.Destroy();
        w.Step(2);
        Assert.Equal(0, w.Engine.Tweens.Count);
    }

    /// <summary>
    /// Receives the animation event. The animator finds BreakBox by its name, so the method has to
    /// be public here and is passed as nameof to survive a rename.
    /// </summary>
    private sealed class Box : Probe
    {
        public void BreakBox() => Note("BreakBox");
    }

    [Fact]
    public void Trigger_moves_to_a_state_whose_events_call_methods_by_name_then_its_next_state()
    {
        var w = new TestWorld();
        var go = w.Create("box");
        var samples = new List<float>();
        var controller = new AnimatorController();
        controller.AddState("Idle");
        // The state lasts 0.2, raises its event at 0.1 and then moves on to Gone without a
        // trigger. The callback stores the progress it is given, not the elapsed time: the last
        // value is 1, not 0.2.
        controller.AddState("Cut", 0.2f, (_, t) => samples.Add(t)).OnEvent(0.1f, nameof(Box.BreakBox)).Next = "Gone";
        controller.AddState("Gone");
        controller.OnTrigger("Cut", "Cut");
        var animator = go.AddComponent<Animator>(); // created at once: the controller comes after
        animator.Controller = controller;
        w.Add<Box>(go);
        w.Step();
        // No start state is named, so the first one added is the one entered.
        Assert.Equal("Idle", animator.CurrentState);

        animator.SetTrigger("Cut");
        w.Step();
        Assert.Equal("Cut", animator.CurrentState);
        // Taking the transition uses the trigger up; left set, it could start the state again.
        Assert.False(animator.IsTriggerSet("Cut"));
        w.Step(5);
        Assert.Single(w.Steps("BreakBox"));
        w.Step(10);
        Assert.Equal("Gone", animator.CurrentState);
        // Still one call after the state has ended: the event fires once per pass, not on each
        // frame after its time.
        Assert.Single(w.Steps("BreakBox"));
        Assert.Equal(1f, samples[^1]);
    }

    [Fact]
    public void Same_seed_gives_the_same_numbers_and_values_stay_in_range()
    {
        var a = new GameRandom(1234);
        var b = new GameRandom(1234);
        var c = new GameRandom(1235);
        var fromA = Enumerable.Range(0, 100).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(fromA, Enumerable.Range(0, 100).Select(_ => b.NextUInt()));
        Assert.NotEqual(fromA, Enumerable.Range(0, 100).Select(_ => c.NextUInt()));
        // Reseeding goes back to the start of the sequence even after 100 draws.
        a.Reseed(1234);
        Assert.Equal(fromA[0], a.NextUInt());

        var r = new GameRandom(7);
        var seen = new bool[6];
        for (var i = 0; i < 10_000; i++)
        {
            var v = r.Value;
            Assert.InRange(v, 0f, 1f);
            Assert.InRange(r.Range(-2f, 3f), -2f, 3f);
            // The whole-number range leaves out its upper bound, so 0 to 6 gives 0 to 5. The seen
            // array proves that each of the six values turns up, and the fixed seed makes the
            // outcome repeatable.
            var k = r.Range(0, 6);
            Assert.InRange(k, 0, 5);
            seen[k] = true;
        }
        Assert.All(seen, Assert.True);
        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(4, r.Range(4, 4));
        Assert.Equal(new GameRandom(99).NextUInt(), new GameEngine(new EngineOptions { Seed = 99 }).Random.NextUInt());
    }

    /// <summary>
    /// Overrides both frame callbacks so that each has a receiver on every object, while doing no
    /// work that allocates.
    /// </summary>
    private sealed class Idle : Behaviour
    {
        public int Updates;
        protected internal override void OnUpdate() => Updates++;
        protected internal override void OnLateUpdate() { }
    }

    [Fact]
    public void Idle_frame_of_two_hundred_objects_allocates_nothing()
    {
        Idle last = null!;
        var w = new TestWorld(w =>
        {
            var canvas = w.Create("canvas").AddComponent<Knotfall.Engine.UI.Canvas>();
            for (var i = 0; i < 200; i++)
            {
                var go = w.Create("object " + i, i % 2 == 0 ? null : canvas.Transform);
                last = go.AddComponent<Idle>();
                if (i % 10 == 0) { go.AddComponent<Knotfall.Engine.UI.UIRect>(); go.AddComponent<Knotfall.Engine.UI.UIButton>(); }
            }
        });
        w.Engine.Input.SetPointer(new Vector2(540, 960), held: false);
        // The warm-up must come before the first reading, or one-time allocations would be counted
        // as per-frame cost.
        w.Step(5); // first frames and list growth happen here
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(10);
        // Read before any assertion, since the assertions may allocate on this thread too.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // 5 warm-up and 10 measured steps: proves the objects were really updated, so that zero
        // bytes does not merely mean nothing ran.
        Assert.Equal(15, last.Updates);
    }
}
