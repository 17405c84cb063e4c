/*
 * Checks on which frame a routine resumes for each kind of wait, and what ends a routine early.
 * Most tests take a world and a Runner from Setup, start the Record iterator with a wait, step the
 * world and compare the frame numbers that Record has put in a list. Frames count from 0, and a
 * routine started before the first Step is treated as started in frame 0. Scaled and unscaled
 * clocks are told apart by setting TimeScale to zero.
 */
using Knotfall.Engine.Tests.Kit;
using System.Collections;
using Knotfall.Engine.Core;

namespace Knotfall.Engine.Tests.Core;

/// <summary>Routines and the clocks they wait on.</summary>
public class RoutineTests
{
    private sealed class Runner : Probe { }

    private static (TestWorld World, Runner Runner) Setup()
    {
        var w = new TestWorld();
        return (w, w.Add<Runner>(w.Create("runner")));
    }

    /// <summary>
    /// An iterator body does not run until the engine first advances it. It yields the same wait
    /// object on each round and notes the frame only after the wait, so the list holds resume
    /// frames and not the start frame.
    /// </summary>
    private static IEnumerator Record(List<long> frames, GameEngine e, object? wait, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            yield return wait;
            frames.Add(e.Time.FrameCount);
        }
    }

    /// <summary>
    /// Six frame times make up 0.1 seconds, so a wait begun in frame 0 ends in frame 6.
    /// </summary>
    public static TheoryData<string, float, int> Waits => new()
    {
        // wait, seconds, frame on which the routine (started in frame 0's update) resumes
        { "next frame", 0f, 1 },
        { "seconds", 0.1f, 6 },
        { "unscaled seconds", 0.1f, 6 },
        { "seconds", 0f, 1 }, // a wait is always at least until the next frame
    };

    [Theory, MemberData(nameof(Waits))]
    public void Routine_resumes_when_its_wait_is_over(string kind, float seconds, int expectedFrame)
    {
        var (w, r) = Setup();
        var frames = new List<long>();
        // The "next frame" kind falls through to null, and yielding null means waiting for the
        // next frame.
        object? wait = kind switch { "seconds" => Wait.Seconds(seconds), "unscaled seconds" => Wait.UnscaledSeconds(seconds), _ => null };
        // Starting inside frame 0's update fixes the point from which the expected frames are
        // counted; the guard keeps later frames from starting more routines.
        r.OnUpdated = p => { if (w.Engine.Time.FrameCount == 0) p.StartRoutine(Record(frames, w.Engine, wait)); };
        w.Step(10);
        Assert.Equal(new long[] { expectedFrame }, frames);
    }

    [Fact]
    public void At_time_scale_zero_scaled_waits_stand_still_and_unscaled_ones_go_on()
    {
        var (w, r) = Setup();
        var scaled = new List<long>();
        var unscaled = new List<long>();
        r.StartRoutine(Record(scaled, w.Engine, Wait.Seconds(0.05f)));
        r.StartRoutine(Record(unscaled, w.Engine, Wait.UnscaledSeconds(0.05f)));
        w.Engine.Time.TimeScale = 0f;
        // The fixed step goes to zero together with the time scale. The engine must then neither
        // hang nor make a physics step, so StepCount stays 0 over all 30 frames.
        w.Engine.Time.FixedDeltaTime = 0f;
        w.Step(30);
        Assert.Empty(scaled);
        Assert.Single(unscaled);
        // An exact comparison is fine here, because the scale was zero before the first step and
        // nothing was added to the clock.
        Assert.Equal(0f, w.Engine.Time.Time);
        Assert.Equal(0L, w.Engine.Physics.StepCount);
        Assert.True(w.Engine.Time.UnscaledTime > 0.4f);
        w.Engine.Time.TimeScale = 1f;
        w.Engine.Time.FixedDeltaTime = 0.02f;
        // Five frames are more than 0.08 seconds, enough to finish the 0.05 second wait and to
        // fill at least one physics step of 0.02.
        w.Step(5);
        Assert.Single(scaled);
        Assert.True(w.Engine.Physics.StepCount > 0);
    }

    /// <summary>
    /// The second destruction is requested while the first is being carried out. Both must be done
    /// before end-of-frame routines resume, so the pass has to go on until no request is left.
    /// </summary>
    [Fact]
    public void End_of_frame_routine_sees_the_frames_destructions_done()
    {
        var w = new TestWorld();
        var victim = w.Create("victim");
        var late = w.Create("late"); // destroyed by a listener of the victim's destruction, in the end-of-frame pass
        w.Add<Probe>(victim).OnDestroyed = _ => late.Destroy();
        var r = w.Add<Runner>(w.Create("runner"));
        bool? victimGone = null, lateGone = null;
        long frame = -1;
        IEnumerator Co()
        {
            victim.Destroy();
            yield return Wait.EndOfFrame;
            (victimGone, lateGone, frame) = (victim.IsDestroyed, late.IsDestroyed, w.Engine.Time.FrameCount);
        }
        r.OnUpdated = _ => { if (w.Engine.Time.FrameCount == 0) r.StartRoutine(Co()); };
        w.Step();
        Assert.True(victimGone);
        Assert.True(lateGone);
        Assert.Equal(0, frame);
    }

    /// <summary>
    /// Each round yields the same wait again from within the end-of-frame pass. If that were served
    /// in the same pass, the list would read 0, 0, 0.
    /// </summary>
    [Fact]
    public void End_of_frame_waited_inside_the_end_of_frame_means_the_next_frame()
    {
        var (w, r) = Setup();
        var frames = new List<long>();
        r.OnUpdated = p => { if (w.Engine.Time.FrameCount == 0) p.StartRoutine(Record(frames, w.Engine, Wait.EndOfFrame, times: 3)); };
        w.Step(5);
        Assert.Equal(new long[] { 0, 1, 2 }, frames);
    }

    [Fact]
    public void Nested_routine_runs_to_the_end_before_its_caller_goes_on()
    {
        var (w, r) = Setup();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner start"); yield return null; log.Add("inner end " + w.Engine.Time.FrameCount); }
        IEnumerator Outer() { log.Add("outer start"); yield return Inner(); log.Add("outer end " + w.Engine.Time.FrameCount); }
        // The inner wait for the next frame ends in frame 1, and the outer routine goes on in that
        // same frame, so nesting costs no extra frame.
        r.StartRoutine(Outer());
        w.Step(3);
        Assert.Equal(new[] { "outer start", "inner start", "inner end 1", "outer end 1" }, log);
    }

    /// <summary>
    /// Here the inner routine is started on its own and its handle is yielded, unlike a bare
    /// iterator, which runs as part of its caller. Only the order of the two entries is fixed, not
    /// the frame on which the caller goes on.
    /// </summary>
    [Fact]
    public void Yielding_a_started_routine_waits_for_it_to_finish()
    {
        var (w, r) = Setup();
        var log = new List<string>();
        IEnumerator Slow() { yield return Wait.Seconds(0.1f); log.Add("slow done " + w.Engine.Time.FrameCount); }
        IEnumerator Caller() { yield return r.StartRoutine(Slow()); log.Add("caller on " + w.Engine.Time.FrameCount); }
        r.StartRoutine(Caller());
        w.Step(10);
        Assert.Equal(2, log.Count);
        Assert.StartsWith("slow done", log[0]);
        Assert.StartsWith("caller on", log[1]);
    }

    [Fact]
    public void Until_waits_for_its_condition()
    {
        var (w, r) = Setup();
        var frames = new List<long>();
        // The condition first holds in frame 4, and the routine resumes in that frame, not in the
        // one after.
        r.StartRoutine(Record(frames, w.Engine, Wait.Until(() => w.Engine.Time.FrameCount >= 4)));
        w.Step(8);
        Assert.Equal(new long[] { 4 }, frames);
    }

    /// <summary>
    /// Public because the public theory below takes it as a parameter, and C# does not allow a
    /// parameter type less accessible than its method.
    /// </summary>
    public enum Ending { DestroyObject, DestroyBehaviour, DeactivateObject, DeactivateParent, StopAll, Stop }

    [Theory]
    [InlineData(Ending.DestroyObject)]
    [InlineData(Ending.DestroyBehaviour)]
    [InlineData(Ending.DeactivateObject)]
    [InlineData(Ending.DeactivateParent)]
    [InlineData(Ending.StopAll)]
    [InlineData(Ending.Stop)]
    public void Routine_stops_with_its_behaviour_and_when_its_object_goes_inactive(Ending ending)
    {
        var w = new TestWorld();
        var parent = w.Create("parent");
        var r = w.Add<Runner>(w.Create("runner", parent.Transform));
        var frames = new List<long>();
        // One routine for each kind of wait, since each may be held in a different place until it
        // is due. ToList is needed: Select is lazy, so without it no routine would start before
        // the steps, and each later enumeration would start new ones.
        var routines = new[] { Wait.EndOfFrame, null, Wait.Seconds(0.02f) }
            .Select(wait => r.StartRoutine(Record(frames, w.Engine, wait, times: 100))).ToList();
        w.Step(2);
        Assert.NotEmpty(frames);
        frames.Clear();
        switch (ending)
        {
            case Ending.DestroyObject: r.GameObject.Destroy(); break;
            case Ending.DestroyBehaviour: r.Destroy(); break;
            case Ending.DeactivateObject: r.GameObject.SetActive(false); break;
            case Ending.DeactivateParent: parent.SetActive(false); break;
            case Ending.StopAll: r.StopAllRoutines(); break;
            case Ending.Stop: routines.ForEach(x => x.Stop()); break;
        }
        // Even if the object comes back at once, its routines stay stopped.
        if (ending is Ending.DeactivateObject) r.GameObject.SetActive(true);
        if (ending is Ending.DeactivateParent) parent.SetActive(true);
        w.Step(5);
        // The five steps are frames 2 to 6. Destruction takes effect only at the end of frame 2,
        // so a resume in that frame is allowed and only later ones count as failures.
        var resumedAfter = frames.Where(f => f > 2).ToList();
        Assert.Empty(resumedAfter);
        Assert.All(routines, x => Assert.False(x.IsRunning));
    }

    /// <summary>
    /// In the first part both routines resume at the end of frame 0. The recorder notes 0 and waits
    /// again, then the stopper ends it, so a wait just renewed within the pass must be cancelled
    /// too.
    /// </summary>
    [Fact]
    public void Stop_all_from_an_end_of_frame_routine_stops_routines_waiting_for_the_next_end_of_frame()
    {
        var (w, r) = Setup();
        var frames = new List<long>();
        r.StartRoutine(Record(frames, w.Engine, Wait.EndOfFrame, times: 100));
        IEnumerator Stopper() { yield return Wait.EndOfFrame; r.StopAllRoutines(); }
        r.StartRoutine(Stopper());
        w.Step(4);
        Assert.Equal(new long[] { 0 }, frames);
        frames.Clear();
        // The other way round: the stopper resumes first and the stopped one was already moved on.
        var first = r.StartRoutine(Record(frames, w.Engine, Wait.EndOfFrame, times: 100));
        w.Step(); // first now waits for the end of frame n+1 from within the end-of-frame pass
        IEnumerator StopFirstLater() { yield return null; yield return Wait.EndOfFrame; r.StopAllRoutines(); }
        r.StartRoutine(StopFirstLater());
        w.Step(4);
        Assert.False(first.IsRunning);
        // Frame 4 is noted before the stopper starts, and the stopper acts at the end of frame 5.
        // The bound of 3 leaves the order within the pass open, and the list of frames is shown on
        // failure.
        Assert.True(frames.Count <= 3, string.Join(",", frames));
    }

    [Fact]
    public void Clocks_count_frames_and_time_since_the_level_loaded()
    {
        var w = new TestWorld();
        w.Step(30);
        // Thirty steps are frames 0 to 29. Frame 0 adds no time, so the clock stands at 29 frame
        // times, not 30.
        Assert.Equal(29L, w.Engine.Time.FrameCount);
        Assert.Equal(29 * TestWorld.DT, w.Engine.Time.Time, 4);
        w.Engine.Scenes.LoadScene("Other");
        w.Step(); // the load happens at the end of this frame
        float? sinceLoad = null;
        // The time since loading is 0 in the new scene's first frame, so it counts from that frame
        // and not from the end of the one that loaded it.
        w.Add<Probe>(w.Create("x")).OnFirst = _ => sinceLoad = w.Engine.Time.TimeSinceLevelLoad;
        w.Step();
        Assert.Equal(0f, sinceLoad!.Value, 4);
        w.Step(10);
        Assert.Equal(10 * TestWorld.DT, w.Engine.Time.TimeSinceLevelLoad, 4);
    }
}
