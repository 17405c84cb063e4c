using Knotfall.Game.Collector;
using Knotfall.Game.Ropes;

namespace Knotfall.Playtest;

/// <summary>
/// A quick guess at what a cut does, for ordering the moves to try: which tiles lose their last
/// chain of ropes to a bar, and what the tray looks like once they have landed (lowest first) by
/// the game's tray rule (its colour rule and combo length) and its hang search. Only an ordering aid: whether a move
/// wins or loses is always found by playing it in the game.
/// </summary>
public static class FallModel
{
    /// <summary>The tiles (indices into the board) that hang from no bar once the ropes <paramref name="cut"/> are gone.</summary>
    public static List<int> Falling(BoardView board, IReadOnlySet<string> cut)
    {
        // The game's own hang search, over the board's tiles by their index.
        var fill = new HangFill();
        for (var i = 0; i < board.Tiles.Count; i++) fill.AddTile();
        foreach (var rope in board.Ropes)
        {
            if (cut.Contains(rope.Id)) continue;
            if (rope.End1 >= 0 && rope.End2 >= 0)
            {
                // A rope's two joints: each end holds the other.
                fill.Hold(rope.End1, rope.End2);
                fill.Hold(rope.End2, rope.End1);
            }
            else if (rope.End1 == BoardView.BAR && rope.End2 >= 0) fill.Anchor(rope.End2);
            else if (rope.End2 == BoardView.BAR && rope.End1 >= 0) fill.Anchor(rope.End1);
        }
        fill.Spread();
        var falling = new List<int>();
        for (var i = 0; i < board.Tiles.Count; i++)
            if (!fill.Hangs(i)) falling.Add(i);
        return falling;
    }

    /// <summary>What one cut would bring down now: the falling tiles not already falling before it.</summary>
    public static List<int> Drop(BoardView board, string ropeId, IReadOnlyList<int> alreadyFalling)
    {
        var after = Falling(board, new HashSet<string> { ropeId });
        var before = alreadyFalling.ToHashSet();
        after.RemoveAll(before.Contains);
        // Lowest first: roughly the order they reach the tray.
        after.Sort((a, b) => board.Tiles[a].Position.Y.CompareTo(board.Tiles[b].Position.Y));
        return after;
    }

    /// <summary>
    /// The tray after <paramref name="colours"/> land in order, with the number of tiles popped,
    /// by the game's own colour rule and combo length; null when a tile finds no slot or the tray
    /// ends full with nothing to pop.
    /// </summary>
    public static (List<string> Tray, int Popped)? Land(BoardView board, IReadOnlyList<string> tray, IEnumerable<string?> colours)
    {
        var t = new List<string>(tray);
        var popped = 0;
        foreach (var colour in colours)
        {
            if (colour is null) continue;
            if (t.Count >= board.Slots) return null;
            var last = TrayRule.RightmostMatch(t, board.ColourOf(colour), board.ColourOf);
            t.Insert(last >= 0 ? last + 1 : t.Count, colour);
            var removed = PopRuns(board, t);
            popped += removed;
            if (removed == 0 && t.Count >= board.Slots) return null;
        }
        return (t, popped);
    }

    // The first run that pops goes whole, and what closes up behind it is looked at again, as the
    // tray packs and checks again after a combo.
    private static int PopRuns(BoardView board, List<string> t)
    {
        var combos = new List<(int Start, int Length)>();
        TrayRule.Combos(t, board.ColourOf, board.Combo, combos);
        if (combos.Count == 0) return 0;
        var (start, length) = combos[0];
        foreach (var (s, l) in combos)
            if (s == start) length = Math.Max(length, l);
        t.RemoveRange(start, length);
        return length + PopRuns(board, t);
    }
}
