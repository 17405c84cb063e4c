using Knotfall.Tests.Kit;

namespace Knotfall.Tests.Sim;

/// <summary>
/// Every shipped level can be won: each has a script of the cuts a careful player makes (one rope
/// at a time, short strokes between its neighbours, waiting for landings and combos), and playing
/// it wins the level. A level edited into something unwinnable, or a change to the physics or the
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

    [Fact]
    public void Every_level_in_the_play_order_has_a_winning_script()
    {
        var scripted = Directory.GetFiles(SimRunner.ScriptsFolder, "*.json").Select(Path.GetFileNameWithoutExtension).ToHashSet();
        foreach (var name in SimRunner.PlayOrder()) Assert.Contains(name, scripted);
    }
}
