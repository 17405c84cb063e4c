namespace Knotfall.Editor;

/// <summary>The playtester's verdict on one board, as its report gives it.</summary>
public sealed record ProofVerdict(
    bool Proven,
    int SolutionCuts,
    double SolutionSeconds,
    bool OneSwipe,
    double Difficulty,
    double RandomWinRate,
    double GreedyWinRate,
    IReadOnlyList<string> LayoutFaults,
    /// <summary>The found solution as a <c>sim</c> script, when there is one.</summary>
    string? SolutionScript)
{
    /// <summary>The fewest cuts that win, as the solution found them (the level's par); null when not proven.</summary>
    public int? Par { get; init; }
    /// <summary>Why no win was found, in the playtester's words ("no win found within the budget").</summary>
    public string? Why { get; init; }
    /// <summary>How the search's best attempt ended, when no win was found ("was lost: the tray filled with red, blue, …").</summary>
    public string? Ending { get; init; }
    /// <summary>The tiles the best attempt never brought down, by id.</summary>
    public IReadOnlyList<string> NeverFell { get; init; } = [];
    /// <summary>The best attempt as a <c>sim</c> script, when no win was found.</summary>
    public string? AttemptScript { get; init; }
    /// <summary>How often the careful player and the planner win it, and the traps on the found win (a board is hard when the first loses it, fair when the second wins it).</summary>
    public double CarefulWinRate { get; init; }
    public double PlannerWinRate { get; init; }
    public int Traps { get; init; }
    /// <summary>The planner wins less than half its plays: the outcome turns on what a player cannot see.</summary>
    public bool Luck { get; init; }
    /// <summary>Two swipes across the board a phase win it.</summary>
    public bool TwoSwipe { get; init; }
    /// <summary>What validation warns of how the board is built, as the playtester's report gives it.</summary>
    public IReadOnlyList<string> StructuralFaults { get; init; } = [];
}

/// <summary>
/// One run of the playtester. The prover's thread writes it, the editor's frame reads it: every
/// member is read and written under one lock.
/// </summary>
