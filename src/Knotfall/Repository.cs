namespace Knotfall;

/// <summary>
/// The source tree a build runs from, when it runs from one: the nearest folder above the
/// executable that holds Knotfall.slnx. The tools that work on the sources (the level editor's
/// saves, the benchmarks' stored solutions and bare window) find them there.
/// </summary>
public static class Repository
{
    public const string SOLUTION_FILE = "Knotfall.slnx";

    /// <summary>The repository's root folder, or null for a build that does not sit inside one (a release).</summary>
    public static string? Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, SOLUTION_FILE))) return dir.FullName;
            return null;
        }
    }

    /// <summary>The path <paramref name="relative"/> inside the repository, when the repository and that path are there.</summary>
    public static string? Find(string relative)
        => Root is { } root && Path.Combine(root, relative) is var path && (Directory.Exists(path) || File.Exists(path)) ? path : null;
}
