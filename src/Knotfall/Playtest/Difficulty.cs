namespace Knotfall.Playtest;

/// <summary>
/// One number per level, 0 (trivial) to 1 (a careful player never wins): seven tenths from how
/// often the careful player loses, three tenths from the traps on the found win (four or more
/// count in full). A level with no proof scores 1. The earlier measure, how often careless play
/// loses, stays beside it: half from the random players' losses, three tenths from the greedy
/// players', a fifth from the solution's length (40 cuts or more count in full).
/// </summary>
public static class Difficulty
{
    public const double CAREFUL_WEIGHT = 0.7;
    public const double TRAPS_WEIGHT = 0.3;
    public const int MANY_TRAPS = 4;
    /// <summary>A planner win rate below this flags a level as luck.</summary>
    public const double LUCK_BELOW = 0.5;

    public const double RANDOM_WEIGHT = 0.5;
    public const double GREEDY_WEIGHT = 0.3;
    public const double LENGTH_WEIGHT = 0.2;
    public const int LONG_SOLUTION_CUTS = 40;

    public static double Of(bool proven, double carefulWinRate, int traps)
    {
        if (!proven) return 1;
        var d = CAREFUL_WEIGHT * (1 - carefulWinRate) + TRAPS_WEIGHT * Math.Min(1.0, (double)traps / MANY_TRAPS);
        return Math.Round(Math.Clamp(d, 0, 1), 3);
    }

    public static double Careless(bool proven, double randomWinRate, double greedyWinRate, int solutionCuts)
    {
        if (!proven) return 1;
        var length = Math.Min(1.0, (double)solutionCuts / LONG_SOLUTION_CUTS);
        var d = RANDOM_WEIGHT * (1 - randomWinRate) + GREEDY_WEIGHT * (1 - greedyWinRate) + LENGTH_WEIGHT * length;
        return Math.Round(Math.Clamp(d, 0, 1), 3);
    }
}
