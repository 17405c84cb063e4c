namespace Knotfall.Game.Flow;

/// <summary>
/// The rule for authored ids and level names: lowercase letters, digits, "-" and "_". "#" is kept
/// for the tiles and ropes that generators make at run time ("g1#2"), so no author can collide
/// with them; a level name can never climb out of the levels folder, nor a link out of the content folder.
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

    /// <summary>
    /// Why the file at <paramref name="path"/> may not be read as part of the content folder
    /// <paramref name="directory"/>, or null when it may: a link (the file's own, or a folder's on
    /// the way to it) may point anywhere inside the folder, but not out of it.
    /// </summary>
    public static string? CheckResolvesInside(string path, string directory)
    {
        var root = ResolveLinks(directory);
        var target = ResolveLinks(path);
        if (root is null || target is null) return "is reached through links that loop";
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        return target.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, comparison)
            ? null
            : $"leads outside the content folder, to '{target}'";
    }

    /// <summary>Links may chain; beyond this many the path is taken to loop, as the system itself does.</summary>
    private const int MAX_LINK_HOPS = 40;

    /// <summary>
    /// The full path with every link along it followed, as the system would follow it on opening,
    /// or null when the links loop. Parts that do not exist are kept as they are.
    /// </summary>
    internal static string? ResolveLinks(string path)
    {
        var full = Path.GetFullPath(path);
        var resolved = Path.GetPathRoot(full)!;
        var rest = new Stack<string>(Split(full[resolved.Length..]).Reverse());
        var hops = 0;
        while (rest.TryPop(out var part))
        {
            if (part == ".") continue;
            if (part == "..") { resolved = Path.GetDirectoryName(resolved) ?? resolved; continue; }
            var candidate = Path.Combine(resolved, part);
            string? link;
            try { link = new FileInfo(candidate).LinkTarget; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { link = null; }
            if (link is null) { resolved = candidate; continue; }
            if (++hops > MAX_LINK_HOPS) return null;
            // The link's target stands in for it; a relative one is read from the link's folder.
            if (Path.IsPathRooted(link)) resolved = Path.GetPathRoot(link)!;
            foreach (var p in Split(Path.IsPathRooted(link) ? link[Path.GetPathRoot(link)!.Length..] : link).Reverse()) rest.Push(p);
        }
        return resolved;
    }

    private static string[] Split(string path) => path.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
}
