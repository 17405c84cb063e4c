namespace Knotfall.Game.Flow;

/// <summary>
/// The rule for authored ids and level names: lowercase letters, digits, "-" and "_". "#" is kept
/// for the tiles and ropes that generators make at run time ("g1#2"), so no author can collide
/// with them; a level name can never climb out of the levels folder.
/// </summary>
public static class ContentNames
{
    public const char GENERATED_SEPARATOR = '#';

    public static bool IsValid(string? name) =>
        !string.IsNullOrEmpty(name) && name.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-' or '_');

    /// <summary>Why <paramref name="id"/> may not be used as an id, or null when it may.</summary>
    public static string? CheckId(string id)
    {
        if (IsValid(id)) return null;
        if (id.Contains(GENERATED_SEPARATOR)) return $"id \"{id}\" uses \"#\", which is kept for tiles and ropes made by generators";
        return $"id \"{id}\" may only use a-z, 0-9, \"-\" and \"_\"";
    }

    /// <summary>Why <paramref name="name"/> may not name a level file, or null when it may.</summary>
    public static string? CheckLevelName(string name, string levelsDirectory)
    {
        if (IsValid(name)) return IsInside(LevelFilePath(levelsDirectory, name), levelsDirectory) ? null : OutsideMessage(name);
        if (LooksLikePath(name)) return OutsideMessage(name);
        return $"level name \"{name}\" may only use a-z, 0-9, \"-\" and \"_\"";
    }

    public static string LevelFilePath(string levelsDirectory, string name) => Path.Combine(levelsDirectory, name + ".json");

    private static bool LooksLikePath(string name) =>
        name.Contains('/') || name.Contains('\\') || name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name);

    private static string OutsideMessage(string name) => $"level name \"{name}\" would resolve outside levels/";

    private static bool IsInside(string path, string directory)
    {
        var full = Path.GetFullPath(path);
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(directory)) + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal);
    }
}
