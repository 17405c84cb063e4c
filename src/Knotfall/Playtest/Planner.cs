namespace Knotfall.Playtest;

/// <summary>
/// The planner's choice: a search several cuts deep over what a person sees (the board as seen:
/// no colour under a crate or above the view, no generator's next tile), by the fall model, made
/// again at every decision, so that what a cut reveals is planned with next time. Unseen colours
/// land as colours of their own (a slot each, no match); opening a crate without dropping it is
/// worth a little, as a player looks before leaping. The search deepens one cut at a time until
/// it has looked at every order or spent its budget, a number of positions (so that a choice never
/// depends on the machine), and takes the first cut of the best line of the deepest search done.
/// </summary>
public sealed class Planner
{
    public const int DEFAULT_BUDGET = 4000;
    public const int MAX_DEPTH = 12;
    public const int MAX_ROPES = 64;
    private const double LOST = -1000;

    private readonly int _budget;
    private BoardView _board = null!;
    private List<BoardRope> _ropes = null!;
    private int _spent;
    private bool _outOfBudget;
    private readonly Dictionary<(ulong, string), (int Depth, double Value)> _known = new();

    public Planner(int budget = DEFAULT_BUDGET) => _budget = budget;

    /// <summary>Positions looked at for the last choice.</summary>
    public int Spent => _spent;

    /// <summary>A position of the plan: the ropes cut so far (bits of <see cref="_ropes"/>), the tiles falling, the tray, and what the cuts earned.</summary>
    private sealed record Position(ulong Cut, HashSet<int> Falling, List<string> Tray, int Popped, int Dropped, int Revealed)
    {
        public string TrayKey => string.Join(",", Tray);
    }

    /// <summary>The rope to cut, or null when nothing can be cut; ties are broken at random.</summary>
    public string? Choose(BoardView seen, Random random)
    {
        var values = Values(seen);
        if (values.Count == 0) return null;
        var top = values.Max(v => v.Value);
        var equals = values.Where(v => Math.Abs(v.Value - top) < 1e-9).ToList();
        return equals[equals.Count == 1 ? 0 : random.Next(equals.Count)].RopeId;
    }

    /// <summary>Every cut the planner may make now, in the board's order of heights (lowest first), with the value of the best line it starts.</summary>
    public List<(string RopeId, double Value)> Values(BoardView seen)
    {
        _board = seen;
        _ropes = seen.Cuttable.OrderBy(r => MathF.Min(r.A.Y, r.B.Y)).Take(MAX_ROPES).ToList();
        if (_ropes.Count == 0) return [];
        _known.Clear();
        _spent = 0;
        _outOfBudget = false;
        var falling = FallModel.Falling(seen, new HashSet<string>());
        var root = new Position(0, falling.ToHashSet(), SeenModel.TrayAfterInFlight(seen, falling).ToList(), 0, 0, 0);

        var best = new double[_ropes.Count];
        for (var depth = 1; depth <= MAX_DEPTH; depth++)
        {
            var values = new double[_ropes.Count];
            _deeper = false;
            for (var move = 0; move < _ropes.Count && !_outOfBudget; move++)
                values[move] = Apply(root, move) is { } child ? Search(child, depth - 1) : LOST;
            // A search cut short by the budget is not used: the deepest complete one is.
            if (_outOfBudget) break;
            best = values;
            // Nothing deeper to see: every line ended before this depth.
            if (!_deeper) break;
        }
        return _ropes.Select((r, i) => (r.Id, best[i])).ToList();
    }

    private bool _deeper;

    private double Search(Position at, int depth)
    {
        var moves = Moves(at);
        if (moves.Count == 0) return Value(at);
        if (depth == 0)
        {
            _deeper = true;
            return Value(at);
        }
        var key = (at.Cut, at.TrayKey);
        if (_known.TryGetValue(key, out var known) && known.Depth >= depth) return known.Value;
        if (++_spent > _budget) { _outOfBudget = true; return Value(at); }
        var best = LOST;
        foreach (var move in moves)
        {
            var child = Apply(at, move);
            if (child is null) continue;
            best = Math.Max(best, Search(child, depth - 1));
            if (_outOfBudget) return best;
        }
        _known[key] = (depth, best);
        return best;
    }

    /// <summary>The ropes still worth cutting: not cut yet, and holding at least one tile that still hangs.</summary>
    private List<int> Moves(Position at)
    {
        var moves = new List<int>();
        for (var i = 0; i < _ropes.Count; i++)
        {
            if ((at.Cut & (1UL << i)) != 0) continue;
            var rope = _ropes[i];
            if ((rope.End1 >= 0 && !at.Falling.Contains(rope.End1)) || (rope.End2 >= 0 && !at.Falling.Contains(rope.End2))) moves.Add(i);
        }
        return moves;
    }

    /// <summary>The position after cutting rope <paramref name="move"/>, or null when the model says the tray fills.</summary>
    private Position? Apply(Position at, int move)
    {
        var cut = at.Cut | (1UL << move);
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < _ropes.Count; i++)
            if ((cut & (1UL << i)) != 0) ids.Add(_ropes[i].Id);
        var falling = FallModel.Falling(_board, ids);
        var drop = falling.Where(i => !at.Falling.Contains(i)).OrderBy(i => _board.Tiles[i].Position.Y).ToList();
        var colours = new List<string?>();
        foreach (var i in drop)
        {
            var tile = _board.Tiles[i];
            // A generator that falls with tiles inside loses them: the level can no longer be won.
            if (tile.IsGenerator) { if (tile.Remaining > 0) return null; continue; }
            colours.Add(SeenModel.ColourOf(tile, i));
        }
        if (FallModel.Land(at.Tray, colours, _board.Slots) is not { } landed) return null;
        var rope = _ropes[move];
        var fallingSet = falling.ToHashSet();
        var revealed = at.Revealed;
        foreach (var end in (int[])[rope.End1, rope.End2])
            if (end >= 0 && !fallingSet.Contains(end) && _board.Tiles[end] is { Color: null, IsGenerator: false } tile && tile.Position.Y < PlayArea.View.Max.Y) revealed++;
        return new Position(cut, fallingSet, landed.Tray, at.Popped + landed.Popped, at.Dropped + colours.Count, revealed);
    }

    /// <summary>How good a position looks: tiles popped, a tray with room and few colours, crates opened, tiles brought down.</summary>
    private double Value(Position at)
    {
        var tray = at.Tray;
        var colours = tray.Distinct().Count();
        var v = 10.0 * at.Popped - 3.0 * tray.Count - 1.5 * colours + 2.0 * at.Revealed + 0.5 * at.Dropped;
        if (tray.Count >= _board.Slots - 1) v -= 6;
        // A colour in the tray that the tiles still hanging in sight cannot complete waits on luck.
        foreach (var group in tray.GroupBy(c => c))
        {
            if (group.Key.StartsWith(SeenModel.UNKNOWN, StringComparison.Ordinal)) { v -= 3; continue; }
            var hanging = 0;
            for (var i = 0; i < _board.Tiles.Count; i++)
                if (!at.Falling.Contains(i) && _board.Tiles[i].Color == group.Key) hanging++;
            if (group.Count() + hanging < 3) v -= 3;
        }
        return v;
    }
}
