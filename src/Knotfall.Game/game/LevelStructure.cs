using System.Globalization;
using System.Numerics;
using Knotfall.Game.Formation;
using Knotfall.Game.Input;
using Knotfall.Game.Ropes;

namespace Knotfall.Game.Flow;

/// <summary>
/// Checks that a level can be played to its end, from its definitions alone: every colour tile
/// can be brought down (some rope that a swipe can cut lies on every chain of ropes that holds it
/// to a bar, and a generator lets its tiles down on ropes long enough to cut); each colour comes
/// in whole combos, or the tiles that can never pop are named with the slots they will keep (an
/// error when they alone would fill the tray); every rope meant to be cut is long enough for a
/// swipe to cut; bars, their points and the tiles start inside the player's view. Content
/// validation reports these with the level's other problems, so that validation, the level
/// editor and the playtester's report all say the same.
/// </summary>
/// <remarks>
/// A rope end with no target holds on to the nearest bar point or tile, as the game attaches it
/// (bar points first on equal distances). A rope's length is the distance between its ends as the
/// board starts.
/// </remarks>
public static class LevelStructure
{
    /// <summary>
    /// The longest rope that no swipe can cut: the crossing test takes no point nearer than
    /// <see cref="InputHandler.END_CLEARANCE"/> to either end and allows the path round the rope
    /// to be <see cref="InputHandler.CROSSING_TOLERANCE"/> longer than the rope, so a rope must be
    /// longer than 2 × 0.6 − 0.05 = 1.15.
    /// </summary>
    public const float UNCUTTABLE_LENGTH = 2f * InputHandler.END_CLEARANCE - InputHandler.CROSSING_TOLERANCE;

    /// <summary>Every fault of <paramref name="level"/>; with no <paramref name="config"/> (it could not be read) the colour counts are not checked.</summary>
    public static List<StructureFault> Check(LevelData level, ConfigData? config)
    {
        var faults = new List<StructureFault>();
        for (var i = 0; i < level.Phases.Count; i++)
        {
            var phase = new PhaseGraph(level.Phases[i], i);
            phase.CheckFalls(faults);
            phase.CheckRopeLengths(faults);
            CheckView(level.Phases[i], i, faults);
        }
        if (config is not null) CheckColours(level, config, faults);
        return faults;
    }

    /// <summary>
    /// The bar point or tile that a rope end with no target holds on to, as the game attaches it:
    /// the nearest to <paramref name="here"/> of <paramref name="barPointsThenTiles"/> (in that
    /// order), the earlier one on equal distances, so that a bar point beats a tile.
    /// </summary>
    public static string? NearestTarget(Vector2 here, IEnumerable<(string Id, Vector2 At)> barPointsThenTiles)
    {
        string? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var (id, at) in barPointsThenTiles)
        {
            var d = Vector2.Distance(at, here);
            if (d < bestDistance) { bestDistance = d; best = id; }
        }
        return best;
    }

    /// <summary>Everything that hangs, through any chain of <paramref name="links"/> (a rope joins both ways), from one of <paramref name="anchors"/> (the bar points).</summary>
    public static HashSet<string> HangingFrom(IEnumerable<string> anchors, IEnumerable<(string A, string B)> links)
    {
        // The game's own hang search, over the ids by number.
        var fill = new HangFill();
        var numbers = new Dictionary<string, int>(StringComparer.Ordinal);
        var ids = new List<string>();
        int Number(string id)
        {
            if (numbers.TryGetValue(id, out var n)) return n;
            ids.Add(id);
            return numbers[id] = fill.AddTile();
        }
        foreach (var anchor in anchors) fill.Anchor(Number(anchor));
        foreach (var (a, b) in links)
        {
            var (na, nb) = (Number(a), Number(b));
            fill.Hold(na, nb);
            fill.Hold(nb, na);
        }
        fill.Spread();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < ids.Count; i++)
            if (fill.Hangs(i)) seen.Add(ids[i]);
        return seen;
    }

    /// <summary>The settled length of a rope a generator lets its tiles down on: its two springs, one let out to ropeLength and one of 0.05, meet halfway.</summary>
    public static float ReleasedRopeLength(TileDefinition generator) => (generator.RopeLength + GeneratorTile.SPAWN_OFFSET) * 0.5f;

    // ---- colours -----------------------------------------------------------------------------

    private static void CheckColours(LevelData level, ConfigData config, List<StructureFault> faults)
    {
        var combo = Math.Max(1, config.AmountForCombo);
        // Each colour's tiles in level order, a generator's queue where the generator stands.
        var byColour = new Dictionary<string, List<(string Id, string Path)>>(StringComparer.Ordinal);
        // Tiles that match any colour: they pop with whatever run they join, so they never stay.
        var anyColour = 0;
        var order = new List<string>();
        for (var p = 0; p < level.Phases.Count; p++)
        {
            var tiles = level.Phases[p].Tiles;
            for (var i = 0; i < tiles.Count; i++)
            {
                var path = TilePath(p, i);
                foreach (var tile in tiles[i].Kind.TrayTiles(tiles[i]))
                {
                    if (tile.AnyColour) anyColour++;
                    else Add(tile.Colour, tile.Id, $"{path}.{tile.Key}");
                }
            }
        }
        var stranded = new List<(string Colour, int Count)>();
        foreach (var colour in order)
        {
            var tiles = byColour[colour];
            var left = tiles.Count % combo;
            if (left == 0) continue;
            // Tiles that match any colour complete a colour's last run, as far as there are enough.
            if (anyColour >= combo - left)
            {
                anyColour -= combo - left;
                continue;
            }
            stranded.Add((colour, left));
            var which = left == tiles.Count ? (tiles.Count == 1 ? "it" : tiles.Count == 2 ? "both" : $"all {tiles.Count}") : left == 1 ? "one of them" : $"{left} of them";
            faults.Add(new StructureFault(false, tiles[^1].Path,
                $"{Count(tiles.Count, colour + " tile")} ({List(tiles.Select(t => t.Id))}), not a multiple of {combo}: {which} can never pop and {(left == 1 ? "stays" : "stay")} in the tray to the end, keeping {Count(left, "slot")} of {config.CollectorSlotsAmount}"));
        }
        var total = stranded.Sum(s => s.Count);
        if (total > 0 && total >= config.CollectorSlotsAmount)
            faults.Add(new StructureFault(true, "$.phases",
                $"the tiles that can never pop ({List(stranded.Select(s => $"{s.Count} {s.Colour}"))}) would fill all {config.CollectorSlotsAmount} slots of the tray: the level can never be won"));

        void Add(string colour, string id, string path)
        {
            if (!byColour.TryGetValue(colour, out var list))
            {
                byColour[colour] = list = new List<(string, string)>();
                order.Add(colour);
            }
            list.Add((id, path));
        }
    }

    // ---- the view ----------------------------------------------------------------------------

    private static void CheckView(PhaseDefinition phase, int index, List<StructureFault> faults)
    {
        // A board whose bars slide down may start above the view; not beside or below it.
        var slides = PlayView.Slides(phase);
        var min = PlayView.Min;
        var max = PlayView.Max;
        bool Out(float left, float right, float bottom, float top)
            => !(slides && bottom >= max.Y) && (left < min.X || right > max.X || bottom < min.Y || top > max.Y);
        var view = string.Create(CultureInfo.InvariantCulture, $"the view is x {F(min.X)} to {F(max.X)}, y {F(min.Y)} to {F(max.Y)}");

        for (var b = 0; b < phase.Bars.Count; b++)
        {
            var bar = phase.Bars[b];
            var (left, right) = PhaseTemplateBuilder.PlankSpan(bar.Points.Select(p => p.X));
            var half = PhaseTemplateBuilder.PLANK_HEIGHT * 0.5f;
            if (Out(left, right, bar.Y - half, bar.Y + half))
                faults.Add(new StructureFault(false, $"$.phases[{index}].bars[{b}]", $"bar {bar.Id} reaches outside the player's view (its plank spans x {F(left)} to {F(right)} at y {F(bar.Y)}; {view})"));
            for (var k = 0; k < bar.Points.Count; k++)
            {
                var point = bar.Points[k];
                var y = bar.Y + point.Y;
                if (Out(point.X, point.X, y, y))
                    faults.Add(new StructureFault(false, $"$.phases[{index}].bars[{b}].points[{k}]", $"bar point {point.Id} lies outside the player's view (at {F(point.X)}, {F(y)}; {view})"));
            }
        }
        for (var i = 0; i < phase.Tiles.Count; i++)
        {
            var tile = phase.Tiles[i];
            var r = PhaseTemplateBuilder.RadiusOf(tile);
            if (Out(tile.X - r, tile.X + r, tile.Y - r, tile.Y + r))
                faults.Add(new StructureFault(false, TilePath(index, i), $"tile {tile.Id} reaches outside the player's view (centre {F(tile.X)}, {F(tile.Y)}, radius {F(r)}; {view})"));
        }
    }

    // ---- ropes and what they hold ------------------------------------------------------------

    /// <summary>
    /// A phase as the game hangs it: bar points and tiles, joined by ropes (each end resolved to
    /// what it holds), every rope marked cuttable or not.
    /// </summary>
    private sealed class PhaseGraph
    {
        private readonly PhaseDefinition _phase;
        private readonly int _index;
        private readonly Dictionary<string, Vector2> _points = new(StringComparer.Ordinal);
        private readonly Dictionary<string, Vector2> _tiles = new(StringComparer.Ordinal);
        private readonly List<Rope> _ropes = new();
        private readonly Dictionary<string, List<Rope>> _byNode = new(StringComparer.Ordinal);

        private sealed record Rope(int Index, string Id, string A, string B, float Length, bool Breakable)
        {
            public bool Cuttable => Breakable && Length > UNCUTTABLE_LENGTH;
            public string Other(string node) => node == A ? B : A;
        }

        public PhaseGraph(PhaseDefinition phase, int index)
        {
            _phase = phase;
            _index = index;
            foreach (var bar in phase.Bars)
                foreach (var point in bar.Points) _points.TryAdd(point.Id, new Vector2(point.X, bar.Y + point.Y));
            foreach (var tile in phase.Tiles) _tiles.TryAdd(tile.Id, new Vector2(tile.X, tile.Y));
            for (var i = 0; i < phase.Ropes.Count; i++)
            {
                var def = phase.Ropes[i];
                if (Resolve(def.From) is not { } a || Resolve(def.To) is not { } b || a == b) continue;
                var length = Vector2.Distance(def.From.Position ?? Where(a), def.To.Position ?? Where(b));
                var rope = new Rope(i, def.Id, a, b, length, def.Breakable);
                _ropes.Add(rope);
                Link(a, rope);
                Link(b, rope);
            }
        }

        private void Link(string node, Rope rope)
        {
            if (!_byNode.TryGetValue(node, out var list)) _byNode[node] = list = new List<Rope>();
            list.Add(rope);
        }

        private Vector2 Where(string id) => _points.TryGetValue(id, out var p) ? p : _tiles[id];

        /// <summary>What a rope end holds: its target, or the nearest bar point (first) or tile to its bare position.</summary>
        private string? Resolve(RopeEndDefinition end)
        {
            if (end.TargetId is { } id) return _points.ContainsKey(id) || _tiles.ContainsKey(id) ? id : null;
            return end.Position is { } here ? NearestTarget(here, _points.Concat(_tiles).Select(p => (p.Key, p.Value))) : null;
        }

        /// <summary>A colour tile that no cut can free, and a generator that lets its tiles down on ropes too short to cut.</summary>
        public void CheckFalls(List<StructureFault> faults)
        {
            for (var i = 0; i < _phase.Tiles.Count; i++)
            {
                var tile = _phase.Tiles[i];
                if (tile.IsGenerator)
                {
                    if (tile.Generator is { Count: > 0 } && ReleasedRopeLength(tile) <= UNCUTTABLE_LENGTH)
                        faults.Add(new StructureFault(true, TilePath(_index, i) + ".ropeLength", string.Create(CultureInfo.InvariantCulture,
                            $"generator {tile.Id} lets its tiles down on ropes about {F(ReleasedRopeLength(tile))} long (ropeLength {tile.RopeLength:0.###} settles at (ropeLength + {GeneratorTile.SPAWN_OFFSET:0.##}) / 2), too short for a swipe to cut: they can never fall; a ropeLength above {F(2f * UNCUTTABLE_LENGTH - GeneratorTile.SPAWN_OFFSET)} lets them")));
                    continue;
                }
                if (HeldFast(tile.Id) is not { } chain) continue;
                var (anchor, ropes) = chain;
                var why = string.Join("; ", ropes.Select(Why));
                faults.Add(new StructureFault(true, TilePath(_index, i),
                    $"tile {tile.Id} can never fall: it hangs from {Name(anchor)} by {(ropes.Count == 1 ? "a rope" : "ropes")} that no swipe can cut ({why})"));
            }
        }

        /// <summary>A rope drawn to be cut that is too short for any swipe to cut.</summary>
        public void CheckRopeLengths(List<StructureFault> faults)
        {
            foreach (var rope in _ropes)
                if (rope.Breakable && !rope.Cuttable)
                    faults.Add(new StructureFault(false, $"$.phases[{_index}].ropes[{rope.Index}]",
                        $"rope {rope.Id} is {F(rope.Length)} long, too short for a swipe to cut (a swipe cuts only ropes longer than {F(UNCUTTABLE_LENGTH)}): the player sees a rope that will not cut"));
        }

        /// <summary>
        /// The bar point that <paramref name="tile"/> hangs from through ropes that cannot be cut
        /// alone, with those ropes from the bar down; null when some cut frees it.
        /// </summary>
        private (string Anchor, List<Rope> Ropes)? HeldFast(string tile)
        {
            var cameBy = new Dictionary<string, Rope?>(StringComparer.Ordinal) { [tile] = null };
            var queue = new Queue<string>();
            queue.Enqueue(tile);
            while (queue.Count > 0)
            {
                var at = queue.Dequeue();
                if (_points.ContainsKey(at))
                {
                    var chain = new List<Rope>();
                    for (var node = at; cameBy[node] is { } rope; node = rope.Other(node)) chain.Add(rope);
                    return (at, chain);
                }
                if (!_byNode.TryGetValue(at, out var ropes)) continue;
                foreach (var rope in ropes)
                {
                    var next = rope.Other(at);
                    if (rope.Cuttable || cameBy.ContainsKey(next)) continue;
                    cameBy[next] = rope;
                    queue.Enqueue(next);
                }
            }
            return null;
        }

        private string Name(string id) => _points.ContainsKey(id) ? $"bar point {id}" : $"tile {id}";

        private static string Why(Rope rope) => rope.Breakable
            ? $"{rope.Id} is {F(rope.Length)} long; a swipe cuts only ropes longer than {F(UNCUTTABLE_LENGTH)}"
            : $"{rope.Id} is a steel chain";
    }

    private static string TilePath(int phase, int tile) => $"$.phases[{phase}].tiles[{tile}]";

    private static string F(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    private static string Count(int n, string what) => n == 1 ? $"1 {what}" : $"{n} {what}s";

    private static string List(IEnumerable<string> items)
    {
        var all = items.ToList();
        return all.Count <= 8 ? string.Join(", ", all) : $"{string.Join(", ", all.Take(7))} and {all.Count - 7} more";
    }
}
