using Knotfall.Tests.Kit;

namespace Knotfall.Tests.Sim;

/// <summary>
/// Every shipped level can be won: the levels other tests lean on have a script of the cuts a
/// careful player makes (one rope at a time, waiting for landings and combos), the rest the
/// playtester's stored win, and playing it wins the level. A level edited into something unwinnable, or a change to the physics or the
/// tray that breaks a board, fails here.
/// </summary>
public sealed class ShippedLevelTests : IDisposable
{
    private readonly SimRunner _sim = new();

    public void Dispose() => _sim.Dispose();

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(SimRunner.ScriptsFolder, "*.json").Order()) data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_scripted_cuts_win_the_level(string level)
    {
        var run = _sim.RunLevel(level, "--seconds", "120");

        Assert.True(run.Exit == 0, run.Stderr);
        Assert.Equal("won", run.Outcome);
    }

    /// <summary>A person's script here, or the playtester's stored win (replayed by the playtest tests).</summary>
    [Fact]
    public void Every_level_in_the_play_order_has_a_winning_script()
    {
        var solutions = Path.Combine(AppContext.BaseDirectory, "Playtest", "solutions");
        var scripted = Directory.GetFiles(SimRunner.ScriptsFolder, "*.json").Concat(Directory.GetFiles(solutions, "*.json"))
            .Select(Path.GetFileNameWithoutExtension).ToHashSet();
        foreach (var name in SimRunner.PlayOrder()) Assert.Contains(name, scripted);
    }
}
