using System.Numerics;
using Knotfall.Game.Flow;

namespace Knotfall.Sim;

/// <summary>
/// The benchmark board: by default 150 small tiles and 200 ropes across the build area. Twenty
/// columns hang from one bar on long ropes (the ropes a level swipe at <see cref="SwipeY"/> cuts,
/// all in one frame); below them each column is a chain, with side ropes that tie neighbours
/// together, until the ropes number about 4/3 of the tiles.
/// </summary>
/// <remarks>
/// A bigger board keeps the same twenty long ropes, so the swipe always cuts twenty, and packs its
/// rows closer (the tiles pass through one another): the chains stretch under their weight and
/// must still hang well clear of the tray.
/// </remarks>
public static class BenchBoard
{
    public const int COLUMNS = 20;
    public const int TILES = 150;
    public const int ROPES = 200;
    public const float BAR_Y = 7.2f;
    public const float TOP_ROW_Y = 5.4f;
    public const float ROW_STEP = 0.55f;
    public const float RADIUS = 0.15f;
    /// <summary>Rows beyond this many are packed into the same height.</summary>
    public const int FULL_STEP_ROWS = 8;

    /// <summary>Height of the swipe that crosses the twenty long ropes.</summary>
    public static float SwipeY => (BAR_Y + TOP_ROW_Y) * 0.5f;

    public static float ColumnX(int column) => -3.6f + 7.2f * column / (COLUMNS - 1);

    /// <summary>About 4/3 of the tiles: 200 for 150.</summary>
    public static int RopesFor(int tiles) => (int)Math.Round(tiles * 4 / 3.0, MidpointRounding.AwayFromZero);

    public static PhaseDefinition Build(IReadOnlyList<string> colourIds, int tileCount = TILES)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(tileCount, 1);
        var ropeCount = RopesFor(tileCount);
        var rows = (tileCount + COLUMNS - 1) / COLUMNS;
        var rowStep = rows <= FULL_STEP_ROWS ? ROW_STEP : ROW_STEP * (FULL_STEP_ROWS - 1) / (rows - 1);
        var points = Enumerable.Range(0, COLUMNS).Select(c => new BarPointDefinition($"p{c}", ColumnX(c), 0f)).ToList();
        var tiles = new List<TileDefinition>();
        var ropes = new List<RopeDefinition>();
        for (var i = 0; i < tileCount; i++)
        {
            var (column, row) = (i % COLUMNS, i / COLUMNS);
            tiles.Add(new TileDefinition($"t{i}", ColumnX(column), TOP_ROW_Y - row * rowStep) { Color = colourIds[i % colourIds.Count], Radius = RADIUS });
            var above = row == 0 ? $"p{column}" : $"t{i - COLUMNS}";
            ropes.Add(Rope(ropes.Count, above, $"t{i}"));
        }
        // Side ropes between neighbours of a row, from the second row down: first the even pairs
        // (0–1, 2–3, …), then, on a small board, the odd ones, until there are enough.
        for (var start = COLUMNS; start <= COLUMNS + 1; start++)
            for (var i = start; i + 1 < tileCount && ropes.Count < ropeCount; i += 2)
                if (i % COLUMNS != COLUMNS - 1) ropes.Add(Rope(ropes.Count, $"t{i}", $"t{i + 1}"));
        return new PhaseDefinition([new BarDefinition("bar", BAR_Y, points)], tiles, ropes);
    }

    /// <summary>The board as a level of one phase, in the colours of <paramref name="content"/>.</summary>
    public static LevelData Level(GameContent content, int tileCount = TILES)
        => new(NAME, [Build(content.ColorList.Select(c => c.Id).ToList(), tileCount)]);

    /// <summary>The level's name, and the hidden scene's that draws it (<c>--scene bench-board</c>).</summary>
    public const string NAME = "bench-board";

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
