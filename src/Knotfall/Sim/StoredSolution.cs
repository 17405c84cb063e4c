namespace Knotfall.Sim;

/// <summary>
/// The wins the playtester found for the shipped levels, kept in the repository beside the tests
/// that replay them (tests/Knotfall.Tests/Playtest/solutions/&lt;level&gt;.json): the scripts the
/// benchmarks play. Found in the repository a build runs from, or beside a test build.
/// </summary>
public static class StoredSolution
{
    public static readonly string[] FolderParts = ["tests", "Knotfall.Tests", "Playtest", "solutions"];

    /// <summary>The stored solution's file for <paramref name="level"/>, or null with the folders looked in.</summary>
    public static string? Find(string level, out string lookedIn)
    {
        // A test build carries the solutions next to itself; a build in the repository finds them in the tree.
        var folders = new[] { Path.Combine(AppContext.BaseDirectory, "Playtest", "solutions"), Repository.Find(Path.Combine(FolderParts)) }
            .Where(f => f is not null && Directory.Exists(f)).Select(f => f!).ToList();
        foreach (var folder in folders)
        {
            var file = Path.Combine(folder, level + ".json");
            if (File.Exists(file)) { lookedIn = folder; return file; }
        }
        lookedIn = folders.Count == 0 ? $"no {string.Join('/', FolderParts)} in a repository above {AppContext.BaseDirectory}" : string.Join(", ", folders);
        return null;
    }
}
