using Knotfall.Game.Flow;

namespace Knotfall.Game.Collector;

/// <summary>
/// The tray's colour rule, in one place, over any row of tiles in tray order: the tray's own seated
/// tiles, or the playtester's guess at a tray. Two tiles match when they have one colour (the same
/// <see cref="TileData"/>); a landing tile is seated right of the rightmost tile it matches; a run
/// of at least <see cref="ConfigData.AmountForCombo"/> matching tiles side by side pops.
/// </summary>
public static class TrayRule
{
    /// <summary>Whether two tiles of these colours stand together and pop together.</summary>
    public static bool Matches(TileData? a, TileData? b) => ReferenceEquals(a, b);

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
    /// every run of at least <paramref name="amount"/> matching tiles side by side, a longer run one
    /// combo per length, all starting at its first tile. Cleared first.
    /// </summary>
    public static void Combos<T>(IReadOnlyList<T> row, Func<T, TileData?> colourOf, int amount, List<(int Start, int Length)> combos)
    {
        combos.Clear();
        var start = 0;
        for (var i = 0; i < row.Count; i++)
        {
            if (i > start && !Matches(colourOf(row[start]), colourOf(row[i]))) start = i;
            var length = i - start + 1;
            // The run keeps growing while the colour holds: a longer run is one more combo.
            if (length >= amount) combos.Add((start, length));
        }
    }
}
