using ScottPlot;

namespace Knotfall.Plot;

/// <summary>
/// The difficulty of the levels in play order as a line over the level numbers, the names along
/// the bottom, the rotation shaded; beside it, thinner, how often the careful player and the
/// planner win each level (a board is hard when the first loses it, fair when the second wins it);
/// a dashed line with the mechanic's name where a level brings one in, and red markers on levels
/// without a proof.
/// </summary>
public static class DifficultyChart
{
    public const int WIDTH = 1400;
    public const int PIXELS_PER_LEVEL = 32;
    /// <summary>Where the mechanics' names start, above the top of the difficulty scale.</summary>
    public const double LABEL_TOP = 1.45;
    public const int HEIGHT = 700;
    public const string FONT = "DejaVu Sans";

    public static void Write(string path, IReadOnlyList<DifficultyPoint> points, string? fontFile = null)
    {
        if (fontFile is not null && File.Exists(fontFile)) Fonts.AddFontFile(FONT, fontFile);
        var plot = new ScottPlot.Plot();
        plot.Font.Set(FONT);
        var xs = points.Select((_, i) => (double)(i + 1)).ToArray();
        var ys = points.Select(p => p.Difficulty).ToArray();
        var line = plot.Add.Scatter(xs, ys, Colors.SteelBlue);
        line.LineWidth = 2.5f;
        line.MarkerSize = 9;
        line.LegendText = "difficulty";
        Rate(plot, xs, points.Select(p => p.CarefulWinRate).ToArray(), Colors.DarkOrange, "careful player wins");
        Rate(plot, xs, points.Select(p => p.PlannerWinRate).ToArray(), Colors.SeaGreen, "planner wins");

        var unproven = points.Select((p, i) => (p, i)).Where(q => !q.p.Proven).ToList();
        if (unproven.Count > 0)
        {
            var marks = plot.Add.Markers(unproven.Select(q => xs[q.i]).ToArray(), unproven.Select(q => ys[q.i]).ToArray(), MarkerShape.FilledSquare, 13, Colors.Crimson);
            marks.LegendText = "not proven";
        }

        for (var i = 0; i < points.Count; i++)
        {
            if (points[i].Introduces.Count == 0) continue;
            plot.Add.VerticalLine(xs[i], 1, Colors.Gray.WithAlpha(0.6), LinePattern.Dashed);
            // Written down the mark, above the data, so that marks on neighbouring levels never collide.
            var label = plot.Add.Text(string.Join(", ", points[i].Introduces), xs[i], LABEL_TOP);
            label.LabelFontSize = 12;
            label.LabelFontColor = Colors.DimGray;
            label.LabelBackgroundColor = Colors.White.WithAlpha(0.85);
            label.LabelRotation = 90;
            label.LabelAlignment = Alignment.LowerLeft;
        }

        var ticks = new ScottPlot.TickGenerators.NumericManual();
        for (var i = 0; i < points.Count; i++) ticks.AddMajor(xs[i], $"{i + 1} {points[i].Level}");
        plot.Axes.Bottom.TickGenerator = ticks;
        plot.Axes.Bottom.TickLabelStyle.Rotation = 50;
        plot.Axes.Bottom.TickLabelStyle.Alignment = Alignment.MiddleLeft;
        plot.Axes.Bottom.MinimumSize = 150;
        var left = new ScottPlot.TickGenerators.NumericManual();
        for (var k = 0; k <= 10; k++) left.AddMajor(k / 10.0, (k / 10.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
        plot.Axes.Left.TickGenerator = left;
        if (points.Select((p, i) => (p, i)).FirstOrDefault(q => q.p.InRotation) is { p: not null } first)
        {
            var span = plot.Add.HorizontalSpan(xs[first.i] - 0.5, points.Count + 1.3, Colors.Gold.WithAlpha(0.12));
            span.LegendText = "rotation";
        }
        plot.Axes.SetLimits(0.5, points.Count + 1.3, 0, LABEL_TOP + 0.02);
        plot.Title("Difficulty by level, in play order");
        plot.YLabel("difficulty (0 trivial, 1 a careful player never wins); win rates");
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, Math.Max(WIDTH, 160 + PIXELS_PER_LEVEL * points.Count), HEIGHT);
    }

    /// <summary>A thin dotted line of a win rate over the levels that have one.</summary>
    private static void Rate(ScottPlot.Plot plot, double[] xs, double?[] rates, Color colour, string legend)
    {
        var have = rates.Select((r, i) => (r, i)).Where(q => q.r is not null).ToList();
        if (have.Count == 0) return;
        var rate = plot.Add.Scatter(have.Select(q => xs[q.i]).ToArray(), have.Select(q => q.r!.Value).ToArray(), colour);
        rate.LineWidth = 1.5f;
        rate.LinePattern = LinePattern.Dotted;
        rate.MarkerSize = 5;
        rate.LegendText = legend;
    }
}
