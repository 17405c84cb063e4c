namespace Knotfall.Playtest;

/// <summary>
/// The fall model as a player can use it: a tile whose colour the player cannot see (under a crate,
/// above the view) lands as a colour of its own, taking a slot and matching nothing, which is all a
/// player can count on.
/// </summary>
public static class SeenModel
{
    public const string UNKNOWN = "?";

    /// <summary>The colour a tile lands as: its seen colour, or one that matches no other.</summary>
    public static string ColourOf(BoardTile tile, int index) => tile.Color ?? UNKNOWN + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The tray once the tiles already on their way have landed (lowest first), or the tray as it is when the model says they cannot all land.</summary>
    public static IReadOnlyList<string> TrayAfterInFlight(BoardView seen, IReadOnlyList<int> falling)
    {
        var inFlight = falling.Where(i => !seen.Tiles[i].IsGenerator).OrderBy(i => seen.Tiles[i].Position.Y).Select(i => (string?)ColourOf(seen.Tiles[i], i));
        return FallModel.Land(seen, seen.Tray, inFlight.ToList())?.Tray ?? (IReadOnlyList<string>)seen.Tray;
    }
}
