namespace Knotfall.Playtest;

/// <summary>
/// One number per level, 0 (trivial) to 1 (almost never won): half from how often the random
/// players lose, three tenths from how often the greedy players lose, and a fifth from the
/// solution's length (40 cuts or more count in full). A level with no proof scores 1.
/// </summary>
public static class Difficulty
{
    public const double RANDOM_WEIGHT = 0.5;
    public const double GREEDY_WEIGHT = 0.3;
    public const double LENGTH_WEIGHT = 0.2;
    public const int LONG_SOLUTION_CUTS = 40;

    public static double Of(bool proven, double randomWinRate, double greedyWinRate, int solutionCuts)
    {
        if (!proven) return 1;
        var length = Math.Min(1.0, (double)solutionCuts / LONG_SOLUTION_CUTS);
        var d = RANDOM_WEIGHT * (1 - randomWinRate) + GREEDY_WEIGHT * (1 - greedyWinRate) + LENGTH_WEIGHT * length;
        return Math.Round(Math.Clamp(d, 0, 1), 3);
    }
}
