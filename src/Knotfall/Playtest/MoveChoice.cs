using Knotfall.Game.Collector;

namespace Knotfall.Playtest;

/// <summary>A cut the players may make now and how good it looks by the fall model (higher is better).</summary>
public sealed record MoveChoice(string RopeId, double Score, bool LooksLost);

/// <summary>
/// Orders the cuts of a board: cuts whose falling tiles fit the tray's colours (and pop runs)
/// first, cuts the fall model expects to lose last. The solver looks one cut further ahead and
/// sees through crates; the greedy player sees what a player sees.
/// </summary>
public static class MoveOrdering
{
    public static List<MoveChoice> Rank(BoardView board, bool seeHidden, bool lookAhead)
    {
        var falling = FallModel.Falling(board, new HashSet<string>());
        // Tiles already on their way count as landed.
        var inFlight = falling.Where(i => !board.Tiles[i].IsGenerator).OrderBy(i => board.Tiles[i].Position.Y)
            .Select(i => seeHidden ? board.Tiles[i].TrueColor : board.Tiles[i].Color);
        var tray = FallModel.Land(board, board.Tray, inFlight)?.Tray ?? (IReadOnlyList<string>)board.Tray;
        var choices = new List<MoveChoice>();
        foreach (var rope in board.Cuttable)
        {
            var (score, lost) = Score(board, [rope.Id], falling, tray, seeHidden);
            if (lookAhead && !lost)
            {
                var best = double.NegativeInfinity;
                foreach (var next in board.Cuttable)
                {
                    if (next.Id == rope.Id) continue;
                    var (s2, lost2) = Score(board, [rope.Id, next.Id], falling, tray, seeHidden);
                    if (!lost2) best = Math.Max(best, s2 - score);
                }
                if (best > double.NegativeInfinity) score += 0.5 * best;
            }
            choices.Add(new MoveChoice(rope.Id, score, lost));
        }
        // Stable on ties: the board's own rope order.
        return choices.Select((c, i) => (c, i)).OrderByDescending(p => p.c.LooksLost ? double.NegativeInfinity : p.c.Score).ThenBy(p => p.i).Select(p => p.c).ToList();
    }

    /// <summary>The model's value of cutting <paramref name="ropes"/> in turn from <paramref name="board"/>.</summary>
    private static (double Score, bool Lost) Score(BoardView board, string[] ropes, IReadOnlyList<int> alreadyFalling, IReadOnlyList<string> tray, bool seeHidden)
    {
        var cut = new HashSet<string>();
        var falling = alreadyFalling.ToList();
        var t = tray;
        double score = 0;
        foreach (var id in ropes)
        {
            cut.Add(id);
            var after = FallModel.Falling(board, cut);
            var before = falling.ToHashSet();
            var drop = after.Where(i => !before.Contains(i)).OrderBy(i => board.Tiles[i].Position.Y).ToList();
            falling = after;
            var colours = new List<string?>();
            var unknown = 0;
            foreach (var i in drop)
            {
                var tile = board.Tiles[i];
                if (tile.IsGenerator)
                {
                    // A generator that falls can let no more tiles down in reach of the board.
                    if (tile.Remaining > 0) score -= 20;
                    continue;
                }
                var colour = seeHidden ? tile.TrueColor : tile.Color;
                if (colour is null) unknown++;
                colours.Add(colour);
            }
            var landed = FallModel.Land(board, t, colours);
            if (landed is not { } l) return (score - 100, true);
            // Unknown colours take a slot each, as far as a player can tell.
            if (unknown > 0 && l.Tray.Count + unknown >= board.Slots) score -= 6 * unknown;
            score += 4 * l.Popped - 2 * (l.Tray.Count - t.Count) - 2 * unknown + 0.5 * drop.Count + Matches(board, t, colours);
            if (drop.Count == 0) score -= 1;
            t = l.Tray;
        }
        return (score, false);
    }

    /// <summary>One point for each falling tile that matches a tile already in the tray or falling with it, by the tray's colour rule.</summary>
    private static double Matches(BoardView board, IReadOnlyList<string> tray, List<string?> colours)
    {
        var seen = tray.Select(board.ColourOf).ToList();
        double m = 0;
        foreach (var c in colours)
        {
            if (c is null) continue;
            var colour = board.ColourOf(c);
            if (seen.Any(s => TrayRule.Matches(s, colour))) m += 1;
            seen.Add(colour);
        }
        return m;
    }
}
