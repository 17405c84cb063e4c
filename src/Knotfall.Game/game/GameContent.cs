namespace Knotfall.Game.Flow;

/// <summary>
/// Everything read from the content folder: the tuning, the colours, the level order and every
/// level it names. Shared and read-only once loaded; only <see cref="LevelData.LevelAsInt"/> is
/// written during play.
/// </summary>
public sealed class GameContent
{
    public required ConfigData Config { get; init; }
    /// <summary>The colours by id.</summary>
    public required IReadOnlyDictionary<string, TileData> Colors { get; init; }
    /// <summary>The colours in the order of colors.json.</summary>
    public required IReadOnlyList<TileData> ColorList { get; init; }
    public required LevelsData Levels { get; init; }
    /// <summary>Every level named in levels.json, by name; a name listed twice is one <see cref="LevelData"/>.</summary>
    public required IReadOnlyDictionary<string, LevelData> LevelsByName { get; init; }
    /// <summary>The folder the data files (config.json, colors.json, levels.json, levels/) came from.</summary>
    public required string ContentDirectory { get; init; }
    /// <summary>The shipped content folder, where the asset folders (sounds, fonts, pictures) live.</summary>
    public required string AssetDirectory { get; init; }

    /// <summary>
    /// The asset folder <paramref name="folder"/> ("sounds"): the content folder's own when it has
    /// one, otherwise the shipped one.
    /// </summary>
    public string AssetFolder(string folder)
    {
        var own = Path.Combine(ContentDirectory, folder);
        return Directory.Exists(own) ? own : Path.Combine(AssetDirectory, folder);
    }
}
