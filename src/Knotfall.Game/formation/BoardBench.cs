using Knotfall.Engine.Core;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Formation;

/// <summary>
/// A big board for measuring: <c>tiles</c> tiles in ten columns under one bar, held by ropes long
/// enough to cut (1.5 to 1.8 units): a straight horizontal swipe crosses about four ropes per
/// column, so one across the left half of the board cuts about twenty. Built through the same phase builder as every level.
/// </summary>
public static class BoardBench
{
    public const int COLUMNS = 10;
    public const float COLUMN_SPACING = 0.75f;
    public const float ROW_SPACING = 0.8f;
    public const float BAR_Y = 7.5f;

    public static Template<TileFormation> BigBoard(GameContent content, int tiles = 150, int ropes = 200)
    {
        if (content.ColorList.Count == 0) throw new ArgumentException("The bench board needs at least one colour.", nameof(content));
        var points = new List<BarPointDefinition>();
        for (var c = 0; c < COLUMNS; c++) points.Add(new BarPointDefinition($"p{c}", X(c), 0f));
        var tileDefs = new List<TileDefinition>();
        for (var i = 0; i < tiles; i++)
            tileDefs.Add(new TileDefinition($"t{i}", X(i % COLUMNS), Y(i / COLUMNS)) { Color = content.ColorList[i % content.ColorList.Count].Id });

        var ropeDefs = new List<RopeDefinition>();
        // Every tile hangs from the tile two rows up in its column, or from the bar.
        for (var i = 0; i < tiles && ropeDefs.Count < ropes; i++)
        {
            var above = i - 2 * COLUMNS;
            var from = above >= 0 ? $"t{above}" : $"p{i % COLUMNS}";
            ropeDefs.Add(new RopeDefinition($"r{ropeDefs.Count + 1}", new RopeEndDefinition(from, null), new RopeEndDefinition($"t{i}", null)));
        }
        // The rest cross over to the next column, two rows up.
        for (var i = 2 * COLUMNS; i < tiles && ropeDefs.Count < ropes; i++)
        {
            if (i % COLUMNS == COLUMNS - 1) continue;
            ropeDefs.Add(new RopeDefinition($"r{ropeDefs.Count + 1}", new RopeEndDefinition($"t{i - 2 * COLUMNS + 1}", null), new RopeEndDefinition($"t{i}", null)));
        }

        var phase = new PhaseDefinition([new BarDefinition("bar", BAR_Y, points)], tileDefs, ropeDefs);
        return PhaseTemplateBuilder.Build(phase, content, $"bench/{tiles}-tiles-{ropes}-ropes");
    }

    private static float X(int column) => (column - (COLUMNS - 1) * 0.5f) * COLUMN_SPACING;
    private static float Y(int row) => BAR_Y - 1.5f - row * ROW_SPACING;
}
