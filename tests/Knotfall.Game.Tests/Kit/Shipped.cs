using Knotfall.Game.Flow;

namespace Knotfall.Game.Tests.Kit;

/// <summary>The repository's content, as the game ships it.</summary>
internal static class Shipped
{
    private static readonly Lazy<string> s_directory = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "content");
            if (File.Exists(System.IO.Path.Combine(candidate, ContentLoader.LEVELS_FILE))) return candidate;
        }
        throw new InvalidOperationException("no content/ folder above " + AppContext.BaseDirectory);
    });

    private static readonly Lazy<GameContent> s_content = new(() =>
    {
        var result = ContentLoader.Load(Directory);
        return result.Value ?? throw new InvalidOperationException(string.Join("\n", result.ErrorLines));
    });

    /// <summary>The repository's content folder, found from the test's base directory upward.</summary>
    public static string Directory => s_directory.Value;

    /// <summary>The shipped content, loaded once for all the tests that play the shipped game.</summary>
    public static GameContent Content => s_content.Value;
}
