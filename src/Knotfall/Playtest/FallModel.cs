namespace Knotfall.Playtest;

/// <summary>
/// A quick guess at what a cut does, for ordering the moves to try: which tiles lose their last
/// chain of ropes to a bar, and what the tray looks like once they have landed (lowest first) by
/// the tray's colour rule, runs of three popping at once. Only an ordering aid: whether a move
/// wins or loses is always found by playing it in the game.
/// </summary>
public static class FallModel
{
    /// <summary>The tiles (indices into the board) that hang from no bar once the ropes <paramref name="cut"/> are gone.</summary>
    public static List<int> Falling(BoardView board, IReadOnlySet<string> cut)
    {
        var n = board.Tiles.Count;
        var hangs = new bool[n];
        var links = new List<int>[n];
        for (var i = 0; i < n; i++) links[i] = new List<int>();
        var queue = new Queue<int>();
        foreach (var rope in board.Ropes)
        {
            if (cut.Contains(rope.Id)) continue;
            if (rope.End1 >= 0 && rope.End2 >= 0)
            {
                links[rope.End1].Add(rope.End2);
                links[rope.End2].Add(rope.End1);
            }
            else if (rope.End1 == BoardView.BAR && rope.End2 >= 0) Mark(rope.End2);
            else if (rope.End2 == BoardView.BAR && rope.End1 >= 0) Mark(rope.End1);
        }
        while (queue.Count > 0)
            foreach (var j in links[queue.Dequeue()])
                Mark(j);
        var falling = new List<int>();
        for (var i = 0; i < n; i++)
            if (!hangs[i]) falling.Add(i);
        return falling;

        void Mark(int i)
        {
            if (hangs[i]) return;
            hangs[i] = true;
            queue.Enqueue(i);
        }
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
    /// The tray after <paramref name="colours"/> land in order, with the number of tiles popped;
    /// null when a tile finds no slot or the tray ends full with nothing to pop.
    /// </summary>
    public static (List<string> Tray, int Popped)? Land(IReadOnlyList<string> tray, IEnumerable<string?> colours, int slots, int combo = 3)
    {
        var t = new List<string>(tray);
        var popped = 0;
        foreach (var colour in colours)
        {
            if (colour is null) continue;
            if (t.Count >= slots) return null;
            var last = t.LastIndexOf(colour);
            t.Insert(last >= 0 ? last + 1 : t.Count, colour);
            var removed = PopRuns(t, combo);
            popped += removed;
            if (removed == 0 && t.Count >= slots) return null;
        }
        return (t, popped);
    }

    private static int PopRuns(List<string> t, int combo)
    {
        for (var i = 0; i + combo <= t.Count; i++)
        {
            var j = i;
            while (j < t.Count && t[j] == t[i]) j++;
            if (j - i >= combo)
            {
                t.RemoveRange(i, j - i);
                return (j - i) + PopRuns(t, combo);
            }
        }
        return 0;
    }
}
