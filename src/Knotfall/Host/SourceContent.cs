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
        return Repository.Find(Path.Combine("content", ContentLoader.LEVELS_FILE)) is not null && Repository.Root is { } root
            ? Path.Combine(root, "content")
            : ContentLoader.ShippedContentDirectory;
    }
}
