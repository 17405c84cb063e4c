using System.Numerics;
using Knotfall.Game.Flow;

namespace Knotfall.Sim;

/// <summary>
/// The benchmark board: 150 small tiles and 200 ropes across the build area. Twenty columns hang
/// from one bar on long ropes (the ropes a level swipe at <see cref="SwipeY"/> cuts, all in one
/// frame); below them each column is a chain, with side ropes that tie neighbours together.
/// </summary>
public static class BenchBoard
{
    public const int COLUMNS = 20;
    public const int TILES = 150;
    public const int ROPES = 200;
    public const float BAR_Y = 7.2f;
    public const float TOP_ROW_Y = 5.4f;
    public const float ROW_STEP = 0.55f;
    public const float RADIUS = 0.15f;

    /// <summary>Height of the swipe that crosses the twenty long ropes.</summary>
    public static float SwipeY => (BAR_Y + TOP_ROW_Y) * 0.5f;

    public static float ColumnX(int column) => -3.6f + 7.2f * column / (COLUMNS - 1);

    public static PhaseDefinition Build(IReadOnlyList<string> colourIds)
    {
        var points = Enumerable.Range(0, COLUMNS).Select(c => new BarPointDefinition($"p{c}", ColumnX(c), 0f)).ToList();
        var tiles = new List<TileDefinition>();
        var ropes = new List<RopeDefinition>();
        for (var i = 0; i < TILES; i++)
        {
            var (column, row) = (i % COLUMNS, i / COLUMNS);
            tiles.Add(new TileDefinition($"t{i}", ColumnX(column), TOP_ROW_Y - row * ROW_STEP) { Color = colourIds[i % colourIds.Count], Radius = RADIUS });
            var above = row == 0 ? $"p{column}" : $"t{i - COLUMNS}";
            ropes.Add(Rope(ropes.Count, above, $"t{i}"));
        }
        // Side ropes between neighbours of a row, from the second row down, until there are 200.
        for (var i = COLUMNS; ropes.Count < ROPES; i += 2)
            if (i % COLUMNS != COLUMNS - 1 && i + 1 < TILES) ropes.Add(Rope(ropes.Count, $"t{i}", $"t{i + 1}"));
        return new PhaseDefinition([new BarDefinition("bar", BAR_Y, points)], tiles, ropes);
    }

    private static RopeDefinition Rope(int index, string from, string to)
        => new($"r{index + 1}", new RopeEndDefinition(from, null), new RopeEndDefinition(to, null));

    /// <summary>Where each end of a rope starts: a bar point or a tile position.</summary>
    public static Vector2 EndPosition(PhaseDefinition phase, string id)
    {
        var bar = phase.Bars[0];
        if (bar.Points.FirstOrDefault(p => p.Id == id) is { } point) return new Vector2(point.X, bar.Y + point.Y);
        var tile = phase.Tiles.First(t => t.Id == id);
        return new Vector2(tile.X, tile.Y);
    }
}
