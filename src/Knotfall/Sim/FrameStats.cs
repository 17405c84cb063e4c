namespace Knotfall.Sim;

/// <summary>The median, the 95th percentile (nearest rank) and the worst of a set of timings.</summary>
public readonly record struct FrameStats(double Median, double P95, double Worst, int Count)
{
    public static FrameStats Of(IReadOnlyCollection<double> values)
    {
        if (values.Count == 0) return new FrameStats(double.NaN, double.NaN, double.NaN, 0);
        var sorted = values.Order().ToArray();
        return new FrameStats(sorted[sorted.Length / 2], sorted[Math.Max(0, (int)Math.Ceiling(sorted.Length * 0.95) - 1)], sorted[^1], sorted.Length);
    }
}
