namespace Knotfall.Plot;

/// <summary>
/// One level of the chart, in play order: its difficulty, whether it is proven, the mechanics it
/// brings in, whether it belongs to the rotation, and how often the careful player and the planner win it.
/// </summary>
public sealed record DifficultyPoint(string Level, double Difficulty, bool Proven, IReadOnlyList<string> Introduces, bool InRotation = false,
    double? CarefulWinRate = null, double? PlannerWinRate = null);
