namespace Knotfall.Game.Flow;

/// <summary>
/// The keys of one tile object of a level file, as a tile kind reads them: each read checks its
/// value and reports a problem where it lies, so that a kind only says which keys it takes.
/// </summary>
internal sealed class TileKeys
{
    private readonly JsonObjectReader _tile;
    private readonly Action<string, string> _checkColour;

    public TileKeys(JsonObjectReader tile, Action<string, string> checkColour)
    {
        _tile = tile;
        _checkColour = checkColour;
    }

    /// <summary>Whether the tile object has <paramref name="key"/>, whatever its value.</summary>
    public bool Has(string key) => _tile.Value(key).HasValue;

    /// <summary>A colour's id, checked against the content's colours; null when it is missing or no string.</summary>
    public string? Colour(string key)
    {
        var colour = _tile.String(key);
        if (colour is not null) _checkColour(colour, _tile.PathOf(key));
        return colour;
    }

    /// <summary>A list of colour ids of at most <paramref name="limit"/> (<paramref name="rule"/> holds "{0}" for it), each checked.</summary>
    public IReadOnlyList<string>? Colours(string key, int limit, string rule)
    {
        var colours = _tile.StringList(key);
        if (colours is null) return null;
        if (colours.Count > limit) _tile.Error(key, $"{string.Format(System.Globalization.CultureInfo.InvariantCulture, rule, limit)} (found {colours.Count})");
        for (var i = 0; i < colours.Count; i++) _checkColour(colours[i], ContentReport.Index(_tile.PathOf(key), i));
        return colours;
    }

    /// <summary>A true or false; null when the key is missing.</summary>
    public bool? Flag(string key) => _tile.Bool(key);
}
