using System.Numerics;

namespace Knotfall.Game.Flow;

/// <summary>Why a search found no hint to show.</summary>
public enum HintNoneReason
{
    /// <summary>Every way on from this board was tried, and each loses: the level cannot be won from here.</summary>
    NoWin,
    /// <summary>The search ran out of its budget (or could not run) before it found a win.</summary>
    NotFound,
    /// <summary>The board wins without another cut: what is falling finishes it.</summary>
    NothingToCut,
}

/// <summary>
/// What a search found: the rope whose cut begins a win, the stroke that cuts it (world points),
/// how many frames after the searched board that cut came in the win it found, and the moves up
/// to it as a <c>sim</c> script's actions timed from that board (a message closed first, say); or
/// why there is none. <see cref="Seconds"/> is how long the search took, by the wall clock.
/// </summary>
public sealed record HintAnswer(string? Rope, Vector2 From, Vector2 To, int AfterFrames, string? Moves, HintNoneReason? None, double Seconds, int Tries)
{
    /// <summary>Every rope the hinted stroke cuts, <see cref="Rope"/> first (a stroke may cross two that hang close).</summary>
    public IReadOnlyList<string> Ropes { get; init; } = Rope is null ? [] : [Rope];

    public static HintAnswer NoHint(HintNoneReason why, double seconds, int tries = 0) => new(null, default, default, 0, null, why, seconds, tries);
}

/// <summary>
/// One search under way: its progress (0 to 1), and once it is over its answer. The game polls
/// it every frame; the source fills it in from its own thread.
/// </summary>
public sealed class HintSearch
{
    private readonly ManualResetEventSlim _done = new();
    private volatile HintAnswer? _answer;
    private double _progress;

    public double Progress => Volatile.Read(ref _progress);

    /// <summary>The answer, once the search is over; null while it runs.</summary>
    public HintAnswer? Answer => _answer;

    public void Report(double progress) => Volatile.Write(ref _progress, Math.Clamp(progress, 0, 1));

    public void Finish(HintAnswer answer)
    {
        if (_answer is not null) return;
        _answer = answer;
        _done.Set();
    }

    /// <summary>Waits for the answer at most <paramref name="timeout"/> (a scripted run holds its clock for it); true when it came.</summary>
    public bool Wait(TimeSpan timeout) => _done.Wait(timeout);
}
