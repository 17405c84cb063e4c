using System.Text.Json;
using Knotfall.Commands;
using Knotfall.Game.Flow;

namespace Knotfall.Tests.Sim;

/// <summary>
/// Every shipped level can be won: each has a script of the cuts a careful player makes (one rope
/// at a time, short strokes between its neighbours, waiting for landings and combos), and playing
/// it wins the level. A level edited into something unwinnable, or a change to the physics or the
/// tray that breaks a board, fails here.
/// </summary>
public sealed class ShippedLevelTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("knotfall-levels-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string ScriptsFolder => Path.Combine(AppContext.BaseDirectory, "Sim", "scripts");

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(ScriptsFolder, "*.json").Order()) data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_scripted_cuts_win_the_level(string level)
    {
        var trace = Path.Combine(_dir, $"{level}.jsonl");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var exit = SimCommand.Run(["--level", level, "--script", Path.Combine(ScriptsFolder, $"{level}.json"), "--seconds", "120", "--trace", trace], stdout, stderr);

        Assert.True(exit == 0, stderr.ToString());
        var result = JsonDocument.Parse(File.ReadLines(trace).Last()).RootElement;
        Assert.Equal("won", result.GetProperty("outcome").GetString());
    }

    [Fact]
    public void Every_level_in_the_play_order_has_a_winning_script()
    {
        var order = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentLoader.ShippedContentDirectory, ContentLoader.LEVELS_FILE))).RootElement;
        var listed = order.GetProperty("initialLevels").EnumerateArray().Concat(order.GetProperty("mainRotation").EnumerateArray())
            .Select(e => e.GetString()!).Distinct();
        var scripted = Directory.GetFiles(ScriptsFolder, "*.json").Select(Path.GetFileNameWithoutExtension).ToHashSet();
        foreach (var name in listed) Assert.Contains(name, scripted);
    }
}
