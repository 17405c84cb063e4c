namespace Knotfall.Playtest;

/// <summary>
/// Hands the report to the chart drawer when this build has one (the plotting library lives in
/// its own assembly, Knotfall.Plot, which a build can leave out with -p:KnotfallPlot=false).
/// </summary>
public static class DifficultyChartHost
{
    /// <summary>Draws the chart at <paramref name="path"/>; returns why not when it cannot.</summary>
    public static string? Write(string path, IReadOnlyList<LevelReport> reports)
    {
#if KNOTFALL_PLOT
        var points = reports.Select(r => new Knotfall.Plot.DifficultyPoint(r.Name, r.Difficulty, r.Proven, r.Introduces, r.InRotation, r.CarefulWinRate, r.PlannerWinRate)).ToList();
        try
        {
            Knotfall.Plot.DifficultyChart.Write(path, points, Path.Combine(Game.Flow.ContentLoader.ShippedContentDirectory, "fonts", "DejaVuSans.ttf"));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or TypeInitializationException)
        {
            return e.Message;
        }
#else
        _ = path;
        _ = reports;
        return "this build leaves the plotting out";
#endif
    }
}
