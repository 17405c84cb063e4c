using System.Globalization;
using Knotfall.Game.Flow;

namespace Knotfall.Generate;

/// <summary>
/// How far apart two boards are, 0 (the same board) to 1 (nothing in common): one less the
/// share of features they have in common (Jaccard), over each phase's tiles (their place on a grid
/// of 0.75, whether crated or a generator, and their colour as the board's n-th colour, counted in
/// reading order, so that a board with its colours swapped round is the same board) and its ropes
/// (the grid cells of their ends and whether steel). Two boards at least <see cref="DISTINCT"/>
/// apart count as distinct.
/// </summary>
public static class BoardDistance
{
    public const double DISTINCT = 0.4;
    public const float CELL = 0.75f;

    public static double Between(LevelData a, LevelData b)
    {
        var fa = Features(a);
        var fb = Features(b);
        var union = fa.Count + fb.Count;
        if (union == 0) return 0;
        var common = 0;
        var left = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var f in fa) left[f] = left.GetValueOrDefault(f) + 1;
        foreach (var f in fb)
            if (left.GetValueOrDefault(f) is > 0 and var n) { left[f] = n - 1; common++; }
        return Math.Round(1.0 - (double)common / (union - common), 3);
    }

    /// <summary>The board's features, as a list (a feature may come more than once).</summary>
    public static List<string> Features(LevelData level)
    {
        var features = new List<string>();
        for (var p = 0; p < level.Phases.Count; p++)
        {
            var phase = level.Phases[p];
            var colours = new Dictionary<string, int>(StringComparer.Ordinal);
            var cells = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var bar in phase.Bars)
                foreach (var point in bar.Points) cells[point.Id] = Cell(point.X, bar.Y + point.Y);
            foreach (var t in phase.Tiles.OrderByDescending(t => t.Y).ThenBy(t => t.X))
            {
                var colour = t.Generator is { } q ? "gen" + string.Concat(q.Select(c => Class(colours, c))) : Class(colours, t.Color ?? "");
                cells[t.Id] = Cell(t.X, t.Y);
                features.Add($"{p}t{cells[t.Id]}{(t.Hidden ? "h" : "")}{colour}");
            }
            foreach (var rope in phase.Ropes)
            {
                var ends = new[] { cells.GetValueOrDefault(rope.From.TargetId ?? "", "?"), cells.GetValueOrDefault(rope.To.TargetId ?? "", "?") }.Order(StringComparer.Ordinal);
                features.Add($"{p}r{string.Join("-", ends)}{(rope.Breakable ? "" : "s")}");
            }
        }
        return features;
    }

    private static string Class(Dictionary<string, int> colours, string colour)
    {
        if (!colours.TryGetValue(colour, out var n)) colours[colour] = n = colours.Count;
        return n.ToString(CultureInfo.InvariantCulture);
    }

    private static string Cell(float x, float y)
        => string.Create(CultureInfo.InvariantCulture, $"({MathF.Round(x / CELL)},{MathF.Round(y / CELL)})");
}
