namespace Knotfall.Sim;

/// <summary>
/// The wins the playtester found for the shipped levels, kept in the repository beside the tests
/// that replay them (tests/Knotfall.Tests/Playtest/solutions/&lt;level&gt;.json): the scripts the
/// benchmarks play. Found from the executable's folder upwards, as a build in the repository runs.
/// </summary>
public static class StoredSolution
{
    public static readonly string[] FolderParts = ["tests", "Knotfall.Tests", "Playtest", "solutions"];

    /// <summary>The stored solution's file for <paramref name="level"/>, or null with the folders looked in.</summary>
    public static string? Find(string level, out string lookedIn)
    {
        var looked = new List<string>();
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            // A test build carries the solutions next to itself; a build in the repository finds them in the tree.
            foreach (var folder in new[] { Path.Combine(dir.FullName, "Playtest", "solutions"), Path.Combine([dir.FullName, .. FolderParts]) })
            {
                if (!Directory.Exists(folder)) continue;
                looked.Add(folder);
                var file = Path.Combine(folder, level + ".json");
                if (File.Exists(file)) { lookedIn = folder; return file; }
            }
        }
        lookedIn = looked.Count == 0 ? $"no {string.Join('/', FolderParts)} above {AppContext.BaseDirectory}" : string.Join(", ", looked);
        return null;
    }
}
