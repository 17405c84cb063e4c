using Knotfall.Game.Flow;

namespace Knotfall.Host;

/// <summary>Where the level editor's content lives when the game runs from a build in the repository.</summary>
public static class SourceContent
{
    /// <summary>
    /// The content the level editor opens and saves: the one named, else the repository's content/ when the executable runs
    /// from a build inside it (so that saving changes the files under version control, not the
    /// copy next to the build), else the shipped content.
    /// </summary>
    public static string Locate(string? option)
    {
        if (option is not null) return Path.GetFullPath(option);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(dir.FullName, "Knotfall.slnx")) && File.Exists(Path.Combine(content, ContentLoader.LEVELS_FILE))) return content;
        }
        return ContentLoader.ShippedContentDirectory;
    }
}
