namespace Knotfall.Playtest;

/// <summary>
/// The careful player's choice: one cut of look-ahead by the fall model, over what a person sees
/// (it is handed the board as seen: no colour under a crate or above the view, no generator's next
/// tile). It never drops what would fill the tray while another cut does not; it first drops tiles
/// that complete a colour in the tray (most popped first), then those that extend one, then the
/// rest with the fewest new colours, bottom ropes first; a cut that brings nothing down comes last.
/// Ties at the same height are broken at random.
/// </summary>
public static class CarefulPlayer
{
    /// <summary>The rope to cut, or null when nothing can be cut.</summary>
    public static string? Choose(BoardView seen, Random random)
    {
        var ranked = Rank(seen);
        if (ranked.Count == 0) return null;
        var top = ranked[0];
        var equals = ranked.TakeWhile(c => c.Rank.CompareTo(top.Rank) == 0).ToList();
        return equals[equals.Count == 1 ? 0 : random.Next(equals.Count)].RopeId;
    }

    /// <summary>How the careful player sees one cut: worse ranks compare greater.</summary>
    public readonly record struct CutRank(bool Fills, bool Empty, int Popped, int Extends, int NewSlots, float Low) : IComparable<CutRank>
    {
        public int CompareTo(CutRank other)
        {
            var c = Fills.CompareTo(other.Fills);
            if (c == 0) c = Empty.CompareTo(other.Empty);
            if (c == 0) c = other.Popped.CompareTo(Popped);
            if (c == 0) c = other.Extends.CompareTo(Extends);
            if (c == 0) c = NewSlots.CompareTo(other.NewSlots);
            if (c == 0) c = Low.CompareTo(other.Low);
            return c;
        }
    }

    /// <summary>Every cut of the board, best first by the careful player's rule.</summary>
    public static List<(string RopeId, CutRank Rank)> Rank(BoardView seen)
    {
        var falling = FallModel.Falling(seen, new HashSet<string>());
        var tray = SeenModel.TrayAfterInFlight(seen, falling);
        var ranked = new List<(string, CutRank)>();
        foreach (var rope in seen.Cuttable)
        {
            var drop = FallModel.Drop(seen, rope.Id, falling);
            var colours = new List<string>();
            var extends = 0;
            var fills = false;
            var have = new HashSet<string>(tray);
            foreach (var i in drop)
            {
                var tile = seen.Tiles[i];
                // A generator that falls with tiles inside loses them.
                if (tile.IsGenerator) { fills |= tile.Remaining > 0; continue; }
                colours.Add(SeenModel.ColourOf(tile, i));
                if (tile.Color is { } c && !have.Add(c)) extends++;
            }
            var landed = FallModel.Land(tray, colours, seen.Slots);
            fills |= landed is null;
            var popped = landed?.Popped ?? 0;
            var newSlots = landed is { } l ? l.Tray.Count - tray.Count : colours.Count;
            ranked.Add((rope.Id, new CutRank(fills, colours.Count == 0 && !fills, popped, extends, newSlots, MathF.Min(rope.A.Y, rope.B.Y))));
        }
        // Stable: the board's rope order on exact ties.
        return ranked.Select((c, i) => (c, i)).OrderBy(p => p.c.Item2).ThenBy(p => p.i).Select(p => p.c).ToList();
    }
}
