using System.Text.Json;
using Knotfall.Commands;
using Knotfall.Game.Flow;

namespace Knotfall.Tests.Playtest;

/// <summary>
/// Every shipped level keeps the win the playtester found (Playtest/solutions/&lt;level&gt;.json),
/// and each replays to a win with nothing but the level and the script, as
/// <c>knotfall sim --level NAME --script FILE</c> does. A level edited into something the stored
/// win no longer wins fails here: run the playtester again and store its new solutions.
/// </summary>
public sealed class ShippedSolutionsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("knotfall-solutions-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string Folder => Path.Combine(AppContext.BaseDirectory, "Playtest", "solutions");

    private static IEnumerable<string> PlayOrder()
    {
        var order = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentLoader.ShippedContentDirectory, ContentLoader.LEVELS_FILE))).RootElement;
        return order.GetProperty("initialLevels").EnumerateArray().Concat(order.GetProperty("mainRotation").EnumerateArray()).Select(e => e.GetString()!).Distinct();
    }

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var level in PlayOrder()) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_stored_solution_wins_the_level(string level)
    {
        var script = Path.Combine(Folder, level + ".json");
        Assert.True(File.Exists(script), $"no stored solution for {level}: run knotfall playtest --level {level} and store OUT/solutions/{level}.json");
        var trace = Path.Combine(_dir, level + ".jsonl");
        var stderr = new StringWriter();
        Assert.True(SimCommand.Run(["--level", level, "--script", script, "--trace", trace], new StringWriter(), stderr) == 0, stderr.ToString());
        Assert.Equal("won", JsonDocument.Parse(File.ReadLines(trace).Last()).RootElement.GetProperty("outcome").GetString());
    }
}
