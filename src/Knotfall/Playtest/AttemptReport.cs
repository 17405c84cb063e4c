namespace Knotfall.Playtest;

/// <summary>
/// How the best attempt of a search that found no win ended: lost (with the tray's colours then),
/// or stopped when the search did; and the tiles it never brought down.
/// </summary>
public sealed record AttemptReport(bool Lost, IReadOnlyList<string> Tray, IReadOnlyList<string> NeverFell)
{
    /// <summary>The ending in words, for the notes and the level editor.</summary>
    public string Ending(int tilesLeft) => Lost
        ? $"was lost: the tray filled with {(Tray.Count == 0 ? "nothing" : string.Join(", ", Tray))}"
        : $"stopped with {tilesLeft} tile{(tilesLeft == 1 ? "" : "s")} left when the search did";
}
