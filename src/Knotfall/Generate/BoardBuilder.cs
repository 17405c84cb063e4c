using System.Globalization;
using Knotfall.Game.Flow;
using Knotfall.Playtest;

namespace Knotfall.Generate;

/// <summary>
/// Builds candidate boards from the mechanics asked for, each from its own seed. A phase is a row
/// of columns hanging from the bar at 6.5 (tiles 1.75 apart, the top one 1.5 under the bar), one
/// of them reaching down to y −2 so that the board fills the screen's height; every colour comes in
/// threes. The mechanics change that frame: steel links between tiles of a column, a top tile held
/// by two ropes (a V), ropes between tiles of neighbouring columns (bridges), tiles in crates, a
/// generator at the top of a column, a shelf (a second bar) holding the lower tiles of the right
/// columns, or a bar high above the view whose columns cross the HUD on one long rope each.
/// </summary>
public static class BoardBuilder
{
    public const string CHAINS = "chains";
    public const string V_ROPES = "v-ropes";
    public const string BRIDGES = "bridges";
    public const string FIXED_ROPES = "fixed-ropes";
    public const string GENERATORS = "generators";
    public const string CRATES = "crates";
    public const string SHELVES = "shelves";
    public const string SLIDING_BARS = "sliding-bars";

    /// <summary>Every mechanic the builder knows, with what it makes.</summary>
    public static readonly IReadOnlyList<(string Name, string Help)> Mechanics =
    [
        (CHAINS, "tiles hanging from tiles, down each column"),
        (V_ROPES, "a top tile held by two ropes from the bar"),
        (BRIDGES, "ropes between tiles of neighbouring columns"),
        (FIXED_ROPES, "steel links in a column: those tiles fall together"),
        (GENERATORS, "a generator atop a column, its tiles one at a time"),
        (CRATES, "tiles in crates, hidden until one of their ropes goes"),
        (SHELVES, "a lower bar holding the right columns' lower tiles"),
        (SLIDING_BARS, "a bar above the view, sliding down as tiles go"),
    ];

    public static readonly string[] Colours = ["red", "blue", "yellow", "green", "purple", "orange", "cyan", "pink"];

    public const float BAR_Y = 6.5f;
    public const float FIRST_DROP = 1.5f;
    public const float STEP = 1.75f;
    /// <summary>The lowest tile's centre of a phase: its bottom is well above the reward words' band (−3.92).</summary>
    public const float LOWEST = -3.3f;
    /// <summary>A tall board's rows must keep out of this band at the start: under the HUD and across the view's top edge.</summary>
    public const float HUD_BAND_LOW = 6.45f, ABOVE_VIEW = 9.85f;

    /// <summary>One candidate: the board, or null when this seed gives none (it breaks a rule the builder keeps).</summary>
    public static LevelData? Build(string name, IReadOnlySet<string> mechanics, int colours, int phases, Random random)
    {
        var list = new List<PhaseDefinition>();
        for (var p = 0; p < phases; p++)
        {
            if (Phase(mechanics, colours, random, $"{(char)('a' + p)}") is not { } phase) return null;
            list.Add(phase);
        }
        return new LevelData(name, list);
    }

    private sealed class Tile
    {
        public required string Id;
        public float X, Y;
        public string? Colour;
        public bool Hidden;
        public List<string>? Queue;
    }

    private static PhaseDefinition? Phase(IReadOnlySet<string> m, int colours, Random random, string prefix)
    {
        var sliding = m.Contains(SLIDING_BARS);
        var shelf = m.Contains(SHELVES);
        var columns = random.Next(4, 7);
        var width = 7.2f;
        var xs = Enumerable.Range(0, columns).Select(j => Round(-width / 2 + width * j / (columns - 1))).ToArray();
        var barY = BAR_Y + (sliding ? 3.5f + random.Next(0, 3) * STEP : 0f);
        var tiles = new List<Tile>();
        var ropes = new List<RopeDefinition>();
        var points = new List<BarPointDefinition>();
        var shelfPoints = new List<BarPointDefinition>();
        var shelfY = 0.4f + random.Next(0, 3) * 0.35f;
        var shelfColumns = shelf ? Math.Max(1, columns / 3) : 0;
        var generatorColumn = m.Contains(GENERATORS) ? random.Next(columns) : -1;
        var vColumns = m.Contains(V_ROPES) ? Pick(random, columns, random.Next(1, 3)) : [];
        // The column that reaches down to fill the screen's height: never the generator's.
        var deep = random.Next(columns - (generatorColumn >= 0 ? 1 : 0));
        if (generatorColumn >= 0 && deep >= generatorColumn) deep++;
        var chains = m.Contains(CHAINS) || !m.Contains(GENERATORS);
        var column = new List<List<Tile>>();
        var n = 0;
        string NextId() => $"{prefix}{++n}";
        int r = 0;
        string RopeId() => $"{prefix}-r{++r}";

        for (var j = 0; j < columns; j++)
        {
            var x = xs[j];
            var own = new List<Tile>();
            column.Add(own);
            if (j == generatorColumn)
            {
                var g = new Tile { Id = NextId(), X = x, Y = barY - FIRST_DROP - 0.2f, Queue = new List<string>() };
                tiles.Add(g);
                own.Add(g);
                points.Add(new BarPointDefinition($"{prefix}-p{j + 1}", x, 0f));
                ropes.Add(Rope(RopeId(), $"{prefix}-p{j + 1}", g.Id));
                continue;
            }
            var onShelf = shelf && j >= columns - shelfColumns;
            // Rows of the column, top first.
            var top = barY - FIRST_DROP - (random.Next(3) * 0.35f);
            var rows = new List<float>();
            var bottom = j == deep ? LOWEST + 0.2f : LOWEST + random.Next(0, 4) * STEP;
            if (!chains) bottom = top;
            for (var y = top; y >= bottom - 1e-3f; y -= STEP) rows.Add(y);
            // On a shelf column the rows stop above the shelf and start again 1.5 under it.
            var underShelf = new List<float>();
            if (onShelf)
            {
                rows = rows.Where(y => y >= shelfY + 0.9f).ToList();
                for (var y = shelfY - FIRST_DROP; y >= LOWEST - 1e-3f && underShelf.Count < 2; y -= STEP) underShelf.Add(y);
            }
            if (sliding)
            {
                // Above the view, a long rope across the HUD's band, then the rows in sight.
                var above = rows.Where(y => y >= ABOVE_VIEW).ToList();
                var below = rows.Where(y => y <= HUD_BAND_LOW - 0.5f).ToList();
                rows = above.Concat(below).ToList();
            }
            if (rows.Count == 0) return null;
            points.Add(new BarPointDefinition($"{prefix}-p{j + 1}", x, 0f));
            string? above1 = $"{prefix}-p{j + 1}";
            foreach (var y in rows)
            {
                var t = new Tile { Id = NextId(), X = x, Y = Round(y) };
                tiles.Add(t);
                own.Add(t);
                if (above1 is not null) ropes.Add(Rope(RopeId(), above1, t.Id));
                above1 = t.Id;
            }
            if (vColumns.Contains(j) && own.Count > 0)
            {
                // The top tile's one rope becomes two, from either side.
                var first = own[0];
                ropes.RemoveAll(rope => rope.To.TargetId == first.Id && rope.From.TargetId == $"{prefix}-p{j + 1}");
                points.RemoveAll(p => p.Id == $"{prefix}-p{j + 1}");
                points.Add(new BarPointDefinition($"{prefix}-p{j + 1}l", Round(x - 0.55f), 0f));
                points.Add(new BarPointDefinition($"{prefix}-p{j + 1}r", Round(x + 0.55f), 0f));
                ropes.Add(Rope(RopeId(), $"{prefix}-p{j + 1}l", first.Id));
                ropes.Add(Rope(RopeId(), $"{prefix}-p{j + 1}r", first.Id));
            }
            if (underShelf.Count > 0)
            {
                shelfPoints.Add(new BarPointDefinition($"{prefix}-s{j + 1}", x, 0f));
                string from = $"{prefix}-s{j + 1}";
                foreach (var y in underShelf)
                {
                    var t = new Tile { Id = NextId(), X = x, Y = Round(y) };
                    tiles.Add(t);
                    own.Add(t);
                    ropes.Add(Rope(RopeId(), from, t.Id));
                    from = t.Id;
                }
            }
        }

        if (m.Contains(BRIDGES))
        {
            var bridges = random.Next(1, 4);
            for (var b = 0; b < bridges; b++)
            {
                var j = random.Next(columns - 1);
                var left = column[j].Where(t => t.Queue is null && !IsTop(t, column[j])).ToList();
                var right = column[j + 1].Where(t => t.Queue is null && !IsTop(t, column[j + 1])).ToList();
                if (left.Count == 0 || right.Count == 0) continue;
                var a = left[random.Next(left.Count)];
                var c = right.OrderBy(t => MathF.Abs(t.Y - a.Y)).First();
                if (MathF.Abs(c.Y - a.Y) > 0.9f || ropes.Any(rope => Joins(rope, a.Id, c.Id))) continue;
                ropes.Add(Rope(RopeId(), a.Id, c.Id));
            }
        }
        if (m.Contains(FIXED_ROPES))
        {
            var links = ropes.Where(rope => IsTileTile(rope, tiles) && tiles.First(t => t.Id == rope.From.TargetId).X == tiles.First(t => t.Id == rope.To.TargetId).X).ToList();
            foreach (var link in Pick(random, links.Count, Math.Min(links.Count, random.Next(1, 3))).Select(i => links[i]))
                ropes[ropes.IndexOf(link)] = link with { Breakable = false };
        }

        // Colours in threes, as even over the colours as the count allows.
        var coloured = tiles.Where(t => t.Queue is null).ToList();
        var generator = tiles.FirstOrDefault(t => t.Queue is not null);
        var total = coloured.Count + (generator is null ? 0 : 3 * random.Next(1, 3));
        // Trim the shallowest columns' bottoms until the count comes in threes.
        while (total % 3 != 0)
        {
            var last = column.Where(c => c.Count > 1 && c[^1].Queue is null).OrderByDescending(c => c[^1].Y).FirstOrDefault();
            if (last is null) return null;
            var gone = last[^1];
            last.RemoveAt(last.Count - 1);
            tiles.Remove(gone);
            coloured.Remove(gone);
            ropes.RemoveAll(rope => rope.From.TargetId == gone.Id || rope.To.TargetId == gone.Id);
            total--;
        }
        var triples = total / 3;
        var bag = new List<string>();
        for (var t = 0; t < triples; t++) bag.AddRange(Enumerable.Repeat(Colours[t % colours], 3));
        Shuffle(bag, random);
        var k = 0;
        foreach (var t in coloured) t.Colour = bag[k++];
        if (generator is not null) generator.Queue = bag.Skip(k).ToList();
        if (m.Contains(CRATES))
        {
            var candidates = coloured.Where(t => t.Y < 9.4f).ToList();
            foreach (var i in Pick(random, candidates.Count, Math.Max(1, candidates.Count * random.Next(2, 4) / 10))) candidates[i].Hidden = true;
        }

        var bars = new List<BarDefinition> { new($"{prefix}-bar", Round(barY), points.OrderBy(p => p.X).ToList()) };
        if (shelfPoints.Count > 0) bars.Add(new BarDefinition($"{prefix}-shelf", Round(shelfY), shelfPoints));
        var defs = tiles.Select(t => t.Queue is { } q
            ? new TileDefinition(t.Id, Round(t.X), Round(t.Y)) { Generator = q, RopeLength = 3.0f }
            : new TileDefinition(t.Id, Round(t.X), Round(t.Y)) { Color = t.Colour, Hidden = t.Hidden }).ToList();
        return new PhaseDefinition(bars, defs, ropes);
    }

    private static bool IsTop(Tile t, List<Tile> column) => column.Count > 0 && column[0] == t;

    private static bool Joins(RopeDefinition rope, string a, string b)
        => (rope.From.TargetId == a && rope.To.TargetId == b) || (rope.From.TargetId == b && rope.To.TargetId == a);

    private static bool IsTileTile(RopeDefinition rope, List<Tile> tiles)
        => tiles.Any(t => t.Id == rope.From.TargetId) && tiles.Any(t => t.Id == rope.To.TargetId);

    private static RopeDefinition Rope(string id, string from, string to) => new(id, new RopeEndDefinition(from, null), new RopeEndDefinition(to, null));

    private static float Round(float v) => MathF.Round(v * 100f) / 100f;

    private static List<int> Pick(Random random, int n, int count)
    {
        var all = Enumerable.Range(0, n).ToList();
        Shuffle(all, random);
        return all.Take(Math.Min(count, n)).Order().ToList();
    }

    public static void Shuffle<T>(List<T> list, Random random)
    {
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    public static string Describe(IEnumerable<string> mechanics) => string.Join(", ", mechanics.Order(StringComparer.Ordinal));

    internal static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
