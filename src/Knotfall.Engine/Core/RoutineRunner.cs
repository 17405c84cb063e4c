/*
 * Runs routines by stepping each to its next wait and filing it in one of two places: `_routines`,
 * polled once per `ResumeDue`, or the end-of-frame list. `Start` runs the body at once up to its
 * first wait, and both resume stages pass through the same `Advance`, which files the routine
 * again. Stopping only marks a routine; its entry stays listed until the next pass of its stage
 * drops it.
 */
using System.Collections;

namespace Knotfall.Engine.Core;

/// <summary>
/// Owns every running routine. Routines resume in two stages of the frame: <see cref="ResumeDue"/>
/// after the per-frame steps, and <see cref="ResumeEndOfFrame"/> after the end-of-frame
/// destructions. A routine started during a stage never resumes in that same stage.
/// </summary>
internal sealed class RoutineRunner
{
    private readonly GameEngine _engine;
    private readonly List<Routine> _routines = new();
    private List<Routine> _endOfFrame = new();
    private List<Routine> _endOfFrameNext = new();
    private bool _inEndOfFrame;

    public RoutineRunner(GameEngine engine) => _engine = engine;

    public int Count => _routines.Count + _endOfFrame.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on {owner}: its object is inactive or destroyed.");
        var routine = new Routine(owner, body);
        // A body that never waits finishes here, so the caller may receive a routine whose
        // `IsRunning` is already false.
        Advance(routine);
        return routine;
    }

    /// <summary>Runs the routine up to its next wait and files it under the stage that will resume it.</summary>
    private void Advance(Routine routine)
    {
        // False means the body finished or was stopped while it ran, so it is filed nowhere.
        if (!routine.Step()) return;
        routine.YieldFrame = _engine.Time.FrameCount;
        switch (routine.Waiting)
        {
            case Wait.EndOfFrameWait:
                (_inEndOfFrame ? _endOfFrameNext : _endOfFrame).Add(routine);
                return;
            case Wait.SecondsWait s:
                // The deadline is absolute: a 0.5 s wait yielded at time 10 is due in the first
                // later frame whose clock reads at least 10.5.
                routine.WaitUntilTime = (s.Unscaled ? _engine.Time.UnscaledTimeAsDouble : _engine.Time.TimeAsDouble) + s.Duration;
                break;
        }
        _routines.Add(routine);
    }

    private bool IsDue(Routine r)
    {
        // A wait yielded in frame 7 is not due before frame 8, even with a duration of zero.
        if (r.YieldFrame >= _engine.Time.FrameCount) return false;
        return r.Waiting switch
        {
            null => true,
            Wait.SecondsWait s => (s.Unscaled ? _engine.Time.UnscaledTimeAsDouble : _engine.Time.TimeAsDouble) >= r.WaitUntilTime,
            Wait.UntilWait u => u.Condition(),
            // A routine that yields another started routine waits until that one has finished.
            Routine other => !other.IsRunning,
            _ => true,
        };
    }

    private static bool Alive(Routine r) => r.IsRunning && !r.Owner.IsDestroyed && r.Owner.GameObject.ActiveInHierarchy;

    public void ResumeDue()
    {
        // `Advance` appends to this same list, so the count is fixed first to keep new entries out
        // of this pass.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!Alive(r)) { r.Stop(); continue; }
            if (!IsDue(r)) continue;
            // Emptied before advancing, since `Advance` appends the routine again if it still
            // waits; otherwise it would be listed twice.
            _routines[i] = null!;
            Advance(r);
        }
        Compact(_routines);
    }

    public void ResumeEndOfFrame()
    {
        _inEndOfFrame = true;
        try
        {
            var list = _endOfFrame;
            for (var i = 0; i < list.Count; i++)
            {
                var r = list[i];
                if (!Alive(r)) { r.Stop(); continue; }
                Advance(r);
            }
            list.Clear();
            // Waits filed during this pass become the next frame's list, and the cleared list is
            // reused to collect.
            _endOfFrame = _endOfFrameNext;
            _endOfFrameNext = list;
        }
        finally { _inEndOfFrame = false; }
    }

    public void StopAll(Behaviour owner)
    {
        // Slots are null while `ResumeDue` is under way, and a resumed routine can lead here.
        foreach (var r in _routines) if (r is not null && r.Owner == owner) r.Stop();
        foreach (var r in _endOfFrame) if (r.Owner == owner) r.Stop();
        foreach (var r in _endOfFrameNext) if (r.Owner == owner) r.Stop();
    }

    private static void Compact(List<Routine> list)
    {
        // Packs survivors forward in order: [A, null, B] becomes [A, B] with one tail entry cut.
        var w = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r is null || !r.IsRunning) continue;
            list[w++] = r;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }
}
