using Knotfall.Game.Flow;

namespace Knotfall.Game.Collector;

/// <summary>
/// The tray's colour rule, in one place, over any row of tiles in tray order: the tray's own seated
/// tiles, or the playtester's guess at a tray. Two tiles match when they have one colour (the same
/// <see cref="TileData"/>), or when either's colour matches any (<see cref="TileData.MatchesAny"/>);
/// a landing tile is seated right of the rightmost tile it matches; a run of at least
/// <see cref="ConfigData.AmountForCombo"/> tiles side by side pops when they all match one colour.
/// </summary>
public static class TrayRule
{
    /// <summary>Whether two tiles of these colours stand together and pop together.</summary>
    public static bool Matches(TileData? a, TileData? b) => ReferenceEquals(a, b) || a is { MatchesAny: true } || b is { MatchesAny: true };

    /// <summary>The index in <paramref name="row"/> of the rightmost tile that a tile of <paramref name="colour"/> matches, or -1 for none.</summary>
    public static int RightmostMatch<T>(IReadOnlyList<T> row, TileData? colour, Func<T, TileData?> colourOf)
    {
        var found = -1;
        for (var i = 0; i < row.Count; i++)
            if (Matches(colourOf(row[i]), colour)) found = i;
        return found;
    }

    /// <summary>
    /// The combos of <paramref name="row"/> in tray order, each as its first index and its length:
    /// every run of at least <paramref name="amount"/> tiles side by side that all match one colour,
    /// a longer run one combo per length, all starting at its first tile. Cleared first.
    /// </summary>
    /// <remarks>
    /// A run's colour is its first tile's that matches only its own; tiles that match any colour join
    /// whatever run they stand in, and when a tile of another colour ends a run, those just before it
    /// begin the next one with it (so one such tile between two pairs can pop with both).
    /// </remarks>
    public static void Combos<T>(IReadOnlyList<T> row, Func<T, TileData?> colourOf, int amount, List<(int Start, int Length)> combos)
    {
        combos.Clear();
        var start = 0;
        TileData? colour = null;
        var any = false;
        for (var i = 0; i < row.Count; i++)
        {
            var c = colourOf(row[i]);
            if (i == start) (colour, any) = (c, c is { MatchesAny: true });
            else if (c is { MatchesAny: true }) { }
            else if (any) (colour, any) = (c, false);
            else if (!ReferenceEquals(colour, c))
            {
                // The run ends; the tiles of any colour just before this one start the next with it.
                start = i;
                while (start > 0 && colourOf(row[start - 1]) is { MatchesAny: true }) start--;
                (colour, any) = (c, false);
            }
            var length = i - start + 1;
            // The run keeps growing while the colour holds: a longer run is one more combo.
            if (length >= amount) combos.Add((start, length));
        }
    }
}
