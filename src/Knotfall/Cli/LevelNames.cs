using Knotfall.Game.Flow;

namespace Knotfall.Cli;

/// <summary>A level named on the command line (<c>--level frist-cut</c>) that the content does not have, told with the nearest names.</summary>
public static class LevelNames
{
    /// <summary>
    /// Null when <paramref name="level"/> is a file's path or a level of <paramref name="content"/>; else
    /// <c>--level frist-cut: no such level in content/levels; the nearest: 'first-cut', 'chains' or 'hidden'</c>.
    /// </summary>
    public static string? Unknown(string option, string level, GameContent content)
    {
        if (level.Contains('/') || level.Contains('\\') || level.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) return null;
        var folder = Path.Combine(content.ContentDirectory, ContentLoader.LEVELS_FOLDER);
        if (content.LevelsByName.ContainsKey(level) || File.Exists(Path.Combine(folder, level + ".json"))) return null;
        var files = Directory.Exists(folder) ? Directory.EnumerateFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>() : [];
        var names = content.LevelsByName.Keys.Concat(files).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();
        var near = NearestNames.Closest(level, names, 3);
        var list = near.Count == 0 ? "" : $"; the nearest: {NearestNames.Either(near)}";
        return $"{option} {level}: no such level in {folder}{list}";
    }
}
