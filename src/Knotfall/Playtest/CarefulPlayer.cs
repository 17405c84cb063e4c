namespace Knotfall.Playtest;

/// <summary>
/// The careful player's choice: one cut of look-ahead by the fall model, over what a person sees
/// (it is handed the board as seen: no colour under a crate or above the view, no generator's next
/// tile). It never drops what would fill the tray while another cut does not; it first drops tiles
/// that complete a colour in the tray (most popped first), then those that bring the fewest new
/// colours (a tile it cannot see counts as one), extending the colours there most; bottom ropes
/// first on equal terms, and a cut that brings nothing down last. Ties at the same height are
/// broken at random.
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
    public readonly record struct CutRank(bool Fills, bool Empty, int Popped, int Newcomers, int Extends, float Low) : IComparable<CutRank>
    {
        public int CompareTo(CutRank other)
        {
            var c = Fills.CompareTo(other.Fills);
            if (c == 0) c = Empty.CompareTo(other.Empty);
            if (c == 0) c = other.Popped.CompareTo(Popped);
            if (c == 0) c = Newcomers.CompareTo(other.Newcomers);
            if (c == 0) c = other.Extends.CompareTo(Extends);
            if (c == 0) c = Low.CompareTo(other.Low);
            return c;
        }
    }

    /// <summary>Every cut of the board, best first by the careful player's rule.</summary>
    public static List<(string RopeId, CutRank Rank)> Rank(BoardView seen)
    {
        if (PlanModel.Of(seen) is not { } model) return [];
        return Rank(model, UInt128.Zero, model.StartFalling, model.StartTray, onlyHolding: false)
            .Select(r => (model.RopeId(r.Rope), r.Rank)).ToList();
    }

    /// <summary>
    /// The cuts of a position of the model, best first (the board's rope order on exact ties);
    /// <paramref name="onlyHolding"/> leaves out ropes that hold nothing any more (in a plan, where
    /// such a rope would still be on screen but falling).
    /// </summary>
    public static List<(int Rope, CutRank Rank, PlanModel.Outcome Outcome)> Rank(PlanModel model, UInt128 cut, UInt128 falling, IReadOnlyList<int> tray, bool onlyHolding)
    {
        var ranked = new List<(int, CutRank, PlanModel.Outcome)>();
        var scratch = new List<int>(tray.Count + 8);
        foreach (var rope in model.Cuttable)
        {
            if (model.IsCut(cut, rope) || (onlyHolding && !model.Holds(falling, rope))) continue;
            scratch.Clear();
            scratch.AddRange(tray);
            var o = model.Cut(cut, falling, scratch, rope);
            ranked.Add((rope, new CutRank(o.Fills, o.Dropped == 0 && !o.Fills, o.Popped, o.Newcomers, o.Extends, model.Low(rope)), o));
        }
        ranked.Sort((a, b) => a.Item2.CompareTo(b.Item2) is var c and not 0 ? c : a.Item1.CompareTo(b.Item1));
        return ranked;
    }

    /// <summary>
    /// The careful player's cut from a position of the model, of the ropes that still hold
    /// something (the first of the board's order on exact ties), or -1 when none is left;
    /// <paramref name="scratch"/> is working room. The same choice as the first of <see cref="Rank"/>, without the list.
    /// </summary>
    public static (int Rope, CutRank Rank) Best(PlanModel model, UInt128 cut, UInt128 falling, List<int> tray, List<int> scratch, out int looked)
    {
        var best = (Rope: -1, Rank: default(CutRank));
        looked = 0;
        foreach (var rope in model.Cuttable)
        {
            if (model.IsCut(cut, rope) || !model.Holds(falling, rope)) continue;
            scratch.Clear();
            scratch.AddRange(tray);
            var o = model.Cut(cut, falling, scratch, rope);
            looked++;
            var rank = new CutRank(o.Fills, o.Dropped == 0 && !o.Fills, o.Popped, o.Newcomers, o.Extends, model.Low(rope));
            if (best.Rope < 0 || rank.CompareTo(best.Rank) < 0) best = (rope, rank);
        }
        return best;
    }
}
