using System.Collections;

namespace Knotfall.Engine.Core;

/// <summary>
/// A running routine: a C# iterator that yields wait instructions. <c>yield return null</c> waits
/// for the next frame; <see cref="Wait.Seconds"/> for scaled time, <see cref="Wait.UnscaledSeconds"/>
/// for unscaled time, <see cref="Wait.EndOfFrame"/> until the end of the current frame,
/// <see cref="Wait.Until"/> for a condition; yielding another iterator runs it to completion first,
/// and yielding a started <see cref="Routine"/> waits until it has finished.
/// </summary>
public sealed class Routine
{
    // The iterator running now, and those it was yielded from (made only when one nests another:
    // most routines never do, and a swipe starts one per tile).
    private IEnumerator? _top;
    private Stack<IEnumerator>? _outer;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _top = body;
    }

    public Behaviour Owner { get; }
    public bool IsRunning { get; private set; } = true;

    internal object? Waiting;
    internal long YieldFrame;
    internal double WaitUntilTime;

    public void Stop() => IsRunning = false;

    /// <summary>Advances the iterator until it yields a wait; returns false when it has finished.</summary>
    internal bool Step()
    {
        while (_top is not null)
        {
            if (!_top.MoveNext())
            {
                _top = _outer is { Count: > 0 } ? _outer.Pop() : null;
                continue;
            }
            if (_top.Current is IEnumerator nested)
            {
                (_outer ??= new Stack<IEnumerator>()).Push(_top);
                _top = nested;
                continue;
            }
            Waiting = _top.Current;
            return IsRunning;
        }
        IsRunning = false;
        return false;
    }
}

/// <summary>Wait instructions for routines.</summary>
public static class Wait
{
    public static readonly object EndOfFrame = new EndOfFrameWait();

    /// <summary>Seconds of scaled game time: stands still while the time scale is 0. Always at least until the next frame.</summary>
    public static object Seconds(float seconds) => new SecondsWait(seconds, Unscaled: false);

    /// <summary>Seconds of unscaled time: goes on while the game is paused.</summary>
    public static object UnscaledSeconds(float seconds) => new SecondsWait(seconds, Unscaled: true);

    /// <summary>Checks the condition once per frame, in the routines stage.</summary>
    public static object Until(Func<bool> condition) => new UntilWait(condition);

    internal sealed class EndOfFrameWait { }
    internal sealed record SecondsWait(float Duration, bool Unscaled);
    internal sealed record UntilWait(Func<bool> Condition);
}
