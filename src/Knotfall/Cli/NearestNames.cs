namespace Knotfall.Cli;

/// <summary>
/// The names nearest to a mistyped one ("simm" → "sim", "frist-cut" → "first-cut"), by the number of
/// letters to add, drop, change or swap; a name that shares too little with the word is no suggestion.
/// </summary>
public static class NearestNames
{
    /// <summary>Up to <paramref name="count"/> names, nearest first (ties in the order given); none when nothing is close.</summary>
    public static IReadOnlyList<string> To(string word, IEnumerable<string> names, int count = 3)
    {
        var scored = new List<(string Name, int Distance, int Order)>();
        var order = 0;
        foreach (var name in names.Distinct(StringComparer.Ordinal))
        {
            var distance = Distance(word.ToLowerInvariant(), name.ToLowerInvariant());
            // Close enough to be the one meant: a third of the longer word, at least one letter, or the word inside the name.
            var allowed = Math.Max(1, Math.Max(word.Length, name.Length) / 3);
            var inside = word.Length >= 3 && name.Contains(word, StringComparison.OrdinalIgnoreCase);
            if (distance <= allowed || inside) scored.Add((name, inside ? Math.Min(distance, allowed) : distance, order));
            order++;
        }
        return scored.OrderBy(s => s.Distance).ThenBy(s => s.Order).Take(count).Select(s => s.Name).ToList();
    }

    /// <summary>The <paramref name="count"/> names nearest to <paramref name="word"/> however far they are, nearest first.</summary>
    public static IReadOnlyList<string> Closest(string word, IEnumerable<string> names, int count)
        => names.Distinct(StringComparer.Ordinal).Select((n, i) => (Name: n, Distance: Distance(word.ToLowerInvariant(), n.ToLowerInvariant()), Order: i))
            .OrderBy(s => s.Distance).ThenBy(s => s.Order).Take(count).Select(s => s.Name).ToList();

    /// <summary>Edits from <paramref name="a"/> to <paramref name="b"/>: letters added, dropped or changed, and two neighbours swapped.</summary>
    public static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (var i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (var j = 0; j <= b.Length; j++) d[0, j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        }
        return d[a.Length, b.Length];
    }

    /// <summary>"'sim'", "'sim' or 'bench'", "'a', 'b' or 'c'".</summary>
    public static string Either(IReadOnlyList<string> names)
        => names.Count == 1 ? $"'{names[0]}'" : $"{string.Join(", ", names.Take(names.Count - 1).Select(n => $"'{n}'"))} or '{names[^1]}'";
}
