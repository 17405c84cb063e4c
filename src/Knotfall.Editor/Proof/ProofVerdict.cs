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
    string? SolutionScript);

/// <summary>
/// One run of the playtester. The prover's thread writes it, the editor's frame reads it: every
/// member is read and written under one lock.
/// </summary>
