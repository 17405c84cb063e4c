using Knotfall.Playtest;
using Knotfall.Tests.Kit;

namespace Knotfall.Tests.Playtest;

/// <summary>
/// Every shipped level keeps the win the playtester found (Playtest/solutions/&lt;level&gt;.json),
/// and each replays to a win with nothing but the level and the script, as
/// <c>knotfall sim --level NAME --script FILE</c> does, in as many cuts as the level's par, by
/// strokes a player can make (inside the view, off the HUD's buttons). A
/// level edited into something the stored win no longer wins, or whose par the playtester no
/// longer finds, fails here: run the playtester again (with --write-par) and store its new solutions.
/// </summary>
public sealed class ShippedSolutionsTests : IDisposable
{
    private readonly SimRunner _sim = new();

    public void Dispose() => _sim.Dispose();

    private static string Folder => Path.Combine(AppContext.BaseDirectory, "Playtest", "solutions");

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var level in SimRunner.PlayOrder()) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_stored_solution_wins_the_level(string level)
    {
        var script = Path.Combine(Folder, level + ".json");
        Assert.True(File.Exists(script), $"no stored solution for {level}: run knotfall playtest --level {level} and store OUT/solutions/{level}.json");
        var run = _sim.Run(null, "--level", level, "--script", script);
        Assert.True(run.Exit == 0, run.Stderr);
        Assert.Equal("won", run.Outcome);
        Assert.Equal(ParOf(level), run.Events("RopeCut").Count);
        var replay = ReplayCheck.Play(Content, level, Content.LevelsByName[level], File.ReadAllText(script));
        Assert.True(replay.Won);
        Assert.True(replay.Unreachable is null, $"{level}: {replay.Unreachable}");
    }

    private static readonly Knotfall.Game.Flow.GameContent Content = Knotfall.Game.Flow.ContentLoader.Load(null).Value!;

    private static int? ParOf(string level)
    {
        using var file = System.Text.Json.JsonDocument.Parse(File.ReadAllText(
            Path.Combine(Knotfall.Game.Flow.ContentLoader.ShippedContentDirectory, "levels", level + ".json")));
        return file.RootElement.TryGetProperty("par", out var par) ? par.GetInt32() : null;
    }
}
