using System.Numerics;

namespace Knotfall.Playtest;

/// <summary>
/// The fall model of one board as seen, made fast for the careful player and the planner: tiles
/// and ropes as bits, colours as small numbers (a tile whose colour the player cannot see gets one
/// of its own, so it takes a slot and matches nothing). A position is the set of ropes cut; what
/// falls is every tile no longer joined to a bar by the ropes left, landing lowest first by the
/// tray's colour rule (a tile goes beside the last of its colour, runs of three pop). A model of a
/// whole board (not only what is seen) also knows the true colours: <see cref="Apply"/> lands them
/// and shows what a cut reveals, as the game would, while every judgement goes by what is seen.
/// </summary>
public sealed class PlanModel
{
    public const int MAX = 128;

    private readonly int _n;
    private readonly int[] _colour;
    private readonly int[] _true;
    private readonly bool[] _known;
    private readonly bool[] _generatorWithTiles;
    private readonly bool[] _generator;
    private readonly float[] _y;
    private readonly int[] _byHeight;
    private readonly int[] _end1, _end2;
    private readonly string[] _ropeIds;
    private readonly int _slots;
    private readonly int _combo;

    /// <summary>The board's ropes a player can cut now, by index into the model's ropes.</summary>
    public IReadOnlyList<int> Cuttable { get; }
    public int Slots => _slots;
    public string RopeId(int rope) => _ropeIds[rope];
    /// <summary>The lower end's height of a rope.</summary>
    public float Low(int rope) => _low[rope];
    private readonly float[] _low;

    /// <summary>The tiles falling before any cut, and the tray once they have landed.</summary>
    public UInt128 StartFalling { get; }
    public int[] StartTray { get; }

    /// <summary>Colour numbers of the tray's own colours and the seen tiles' (the same name, the same number).</summary>
    private readonly Dictionary<string, int> _colours = new(StringComparer.Ordinal);

    /// <summary>Null when the board is too big for the model (more than 128 tiles or ropes).</summary>
    public static PlanModel? Of(BoardView seen, int combo = 3)
        => seen.Tiles.Count > MAX || seen.Ropes.Count > MAX ? null : new PlanModel(seen, combo);

    private PlanModel(BoardView seen, int combo)
    {
        _slots = seen.Slots;
        _combo = combo;
        _n = seen.Tiles.Count;
        _colour = new int[_n];
        _true = new int[_n];
        _known = new bool[_n];
        _startKnown = new bool[_n];
        _generator = new bool[_n];
        _generatorWithTiles = new bool[_n];
        _y = new float[_n];
        _links = new UInt128[_n];
        for (var i = 0; i < _n; i++)
        {
            var tile = seen.Tiles[i];
            _y[i] = tile.Position.Y;
            _generator[i] = tile.IsGenerator;
            _generatorWithTiles[i] = tile.IsGenerator && tile.Remaining > 0;
            _known[i] = _startKnown[i] = tile.Color is not null;
            _colour[i] = tile.Color is { } c ? Number(c) : -1 - i;
            _true[i] = tile.TrueColor is { } t ? Number(t) : _colour[i];
        }
        _byHeight = Enumerable.Range(0, _n).OrderBy(i => _y[i]).ThenBy(i => i).ToArray();
        var ropes = seen.Ropes;
        _end1 = ropes.Select(r => r.End1).ToArray();
        _end2 = ropes.Select(r => r.End2).ToArray();
        _ropeIds = ropes.Select(r => r.Id).ToArray();
        _low = ropes.Select(r => MathF.Min(r.A.Y, r.B.Y)).ToArray();
        var cuttable = new HashSet<string>(seen.Cuttable.Select(r => r.Id), StringComparer.Ordinal);
        Cuttable = Enumerable.Range(0, ropes.Count).Where(i => cuttable.Contains(_ropeIds[i])).ToList();
        StartFalling = Falling(UInt128.Zero);
        var tray = seen.Tray.Select(Number).ToList();
        StartTray = Land(tray, StartFalling, _colour, out _, out _) ? tray.ToArray() : seen.Tray.Select(Number).ToArray();
    }

    /// <summary>The name of a colour number (a tile's own number for one that is not seen).</summary>
    public string ColourName(int number) => _colours.FirstOrDefault(p => p.Value == number).Key ?? SeenModel.UNKNOWN;

    /// <summary>Whether tile <paramref name="i"/> is down at a position.</summary>
    public bool IsDown(UInt128 falling, int i) => (falling & Bit(i)) != UInt128.Zero;

    public int TileCount => _n;

    private int Number(string colour)
    {
        if (!_colours.TryGetValue(colour, out var n)) _colours[colour] = n = _colours.Count;
        return n;
    }

    private static UInt128 Bit(int i) => UInt128.One << i;

    public bool IsCut(UInt128 cut, int rope) => (cut & Bit(rope)) != UInt128.Zero;

    /// <summary>The tiles that hang from no bar once the ropes in <paramref name="cut"/> are gone.</summary>
    public UInt128 Falling(UInt128 cut)
    {
        var hang = UInt128.Zero;
        var links = _links;
        Array.Clear(links);
        for (var r = 0; r < _end1.Length; r++)
        {
            if (IsCut(cut, r)) continue;
            int a = _end1[r], b = _end2[r];
            if (a == BoardView.BAR && b >= 0) hang |= Bit(b);
            else if (b == BoardView.BAR && a >= 0) hang |= Bit(a);
            else if (a >= 0 && b >= 0)
            {
                links[a] |= Bit(b);
                links[b] |= Bit(a);
            }
        }
        // Outward from the tiles on the bar, along the ropes between tiles.
        for (var frontier = hang; frontier != UInt128.Zero;)
        {
            var next = UInt128.Zero;
            for (var left = frontier; left != UInt128.Zero; left &= left - UInt128.One)
                next |= links[(int)UInt128.TrailingZeroCount(left)];
            next &= ~hang;
            hang |= next;
            frontier = next;
        }
        var all = _n == MAX ? UInt128.MaxValue : Bit(_n) - UInt128.One;
        return all & ~hang;
    }

    private readonly UInt128[] _links;

    /// <summary>Whether the rope still holds something: one of its ends is a tile that hangs.</summary>
    public bool Holds(UInt128 falling, int rope)
        => (_end1[rope] >= 0 && (falling & Bit(_end1[rope])) == UInt128.Zero) || (_end2[rope] >= 0 && (falling & Bit(_end2[rope])) == UInt128.Zero);

    /// <summary>Whether cutting the rope leaves a crate's tile (or one not yet seen) hanging with its rope gone: it shows what it hides.</summary>
    public int Reveals(UInt128 fallingAfter, int rope)
    {
        return Hidden(_end1[rope], fallingAfter) + Hidden(_end2[rope], fallingAfter);

        int Hidden(int end, UInt128 falling) => end >= 0 && !_known[end] && !_generator[end] && (falling & Bit(end)) == UInt128.Zero ? 1 : 0;
    }

    /// <summary>
    /// Makes the cut as the game would: the tiles land by their true colours (the tray changed in
    /// place), and a hidden tile whose rope went shows its colour from then on. Null when the tray fills.
    /// </summary>
    public UInt128? Apply(UInt128 cut, UInt128 falling, List<int> tray, int rope)
    {
        var after = Falling(cut | Bit(rope));
        var drop = after & ~falling;
        var landed = Land(tray, drop, _true, out _, out _);
        foreach (var end in (int[])[_end1[rope], _end2[rope]])
            if (end >= 0) Reveal(end);
        for (var i = 0; i < _n; i++)
            if ((drop & Bit(i)) != UInt128.Zero) Reveal(i);
        return landed ? after : null;
    }

    /// <summary>
    /// Sets what is seen to what it is at a position: a hidden tile shows once one of its ropes is
    /// cut or it has fallen, as the game shows it.
    /// </summary>
    public void SeeAt(UInt128 cut, UInt128 falling)
    {
        for (var i = 0; i < _n; i++)
        {
            if (_startKnown[i] || _generator[i]) continue;
            var shown = (falling & Bit(i)) != UInt128.Zero;
            for (var r = 0; r < _end1.Length && !shown; r++)
                shown = IsCut(cut, r) && (_end1[r] == i || _end2[r] == i);
            _known[i] = shown;
            _colour[i] = shown ? _true[i] : -1 - i;
        }
    }

    private readonly bool[] _startKnown;

    private void Reveal(int tile)
    {
        _known[tile] = !_generator[tile];
        _colour[tile] = _true[tile];
    }

    /// <summary>What one cut does, as the careful player counts it.</summary>
    public readonly record struct Outcome(UInt128 Falling, bool Fills, int Dropped, int Popped, int Newcomers, int Extends);

    /// <summary>
    /// The cut of <paramref name="rope"/> from the position (ropes <paramref name="cut"/> gone, tiles
    /// <paramref name="falling"/> down, <paramref name="tray"/>): the tray it leaves (in place) and what it did.
    /// </summary>
    public Outcome Cut(UInt128 cut, UInt128 falling, List<int> tray, int rope) => Cut(cut, falling, tray, rope, _colour);

    /// <summary>The same cut landed by the true colours, as the game lands it (for searches that know the whole board).</summary>
    public Outcome CutTruly(UInt128 cut, UInt128 falling, List<int> tray, int rope) => Cut(cut, falling, tray, rope, _true);

    private Outcome Cut(UInt128 cut, UInt128 falling, List<int> tray, int rope, int[] colours)
    {
        var after = Falling(cut | Bit(rope));
        var drop = after & ~falling;
        var fills = !Land(tray, drop, colours, out var popped, out var counts);
        return new Outcome(after, fills, counts.Dropped, popped, counts.Newcomers, counts.Extends);
    }

    /// <summary>The ropes that still hold something once <paramref name="falling"/> is down: a position's cut ropes among them are all that tells it apart.</summary>
    public UInt128 Holding(UInt128 falling)
    {
        var mask = UInt128.Zero;
        for (var r = 0; r < _end1.Length; r++)
            if (Holds(falling, r)) mask |= Bit(r);
        return mask;
    }

    public int RopeCount => _end1.Length;

    /// <summary>
    /// Lands the tiles of <paramref name="drop"/> lowest first into <paramref name="tray"/> (changed
    /// in place); false when a tile finds no slot, a slot is left full with nothing to pop, or a
    /// generator still holding tiles falls (they are lost).
    /// </summary>
    private bool Land(List<int> tray, UInt128 drop, int[] colours, out int popped, out (int Dropped, int Newcomers, int Extends) counts)
    {
        popped = 0;
        counts = (0, 0, 0);
        if (drop == UInt128.Zero) return true;
        foreach (var i in _byHeight)
        {
            if ((drop & Bit(i)) == UInt128.Zero) continue;
            if (_generator[i])
            {
                if (_generatorWithTiles[i]) return false;
                continue;
            }
            var colour = colours[i];
            counts.Dropped++;
            var last = tray.LastIndexOf(colour);
            if (last >= 0 && _known[i]) counts.Extends++;
            else counts.Newcomers++;
            if (tray.Count >= _slots) return false;
            tray.Insert(last >= 0 ? last + 1 : tray.Count, colour);
            var removed = PopRuns(tray);
            popped += removed;
            if (removed == 0 && tray.Count >= _slots) return false;
        }
        return true;
    }

    private int PopRuns(List<int> t)
    {
        for (var i = 0; i + _combo <= t.Count; i++)
        {
            var j = i;
            while (j < t.Count && t[j] == t[i]) j++;
            if (j - i >= _combo)
            {
                t.RemoveRange(i, j - i);
                return (j - i) + PopRuns(t);
            }
        }
        return 0;
    }

    /// <summary>The number of tiles of the board still hanging (not in <paramref name="falling"/>), generators left out.</summary>
    public int Hanging(UInt128 falling)
    {
        var n = 0;
        for (var i = 0; i < _n; i++)
            if (!_generator[i] && (falling & Bit(i)) == UInt128.Zero) n++;
        return n;
    }

    /// <summary>How many tiles of <paramref name="colour"/> still hang in sight.</summary>
    public int HangingOf(UInt128 falling, int colour)
    {
        var n = 0;
        for (var i = 0; i < _n; i++)
            if (_known[i] && _colour[i] == colour && (falling & Bit(i)) == UInt128.Zero) n++;
        return n;
    }

    public static bool IsUnknown(int colour) => colour < 0;
}
