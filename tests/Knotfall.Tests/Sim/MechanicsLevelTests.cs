using System.Text.Json;
using Knotfall.Tests.Kit;

namespace Knotfall.Tests.Sim;

/// <summary>
/// The levels that teach and combine generators, hidden tiles and sliding bars, each won by its
/// script of cuts (kept with every shipped level's); the trace shows the mechanic at work.
/// </summary>
public sealed class MechanicsLevelTests : IDisposable
{
    private readonly SimRunner _sim = new();

    public void Dispose() => _sim.Dispose();

    [Theory]
    [InlineData("generator", "GeneratorReleased")]
    [InlineData("hidden", "BoxBroken")]
    [InlineData("tall", "BarTarget")]
    [InlineData("crates-and-spouts", "BoxBroken")]
    [InlineData("tall-spouts", "BarTarget")]
    public void Each_mechanics_level_is_won_by_its_script(string level, string mechanicEvent)
    {
        var trace = Sim(level);
        var result = trace[^1];

        Assert.Equal("won", result.GetProperty("outcome").GetString());
        Assert.Equal(level, result.GetProperty("name").GetString());
        Assert.Contains(trace, e => e.GetProperty("event").GetString() == mechanicEvent);
        Assert.All(result.GetProperty("generators").EnumerateArray(), g => Assert.Equal(0, g.GetProperty("remaining").GetInt32()));
        Assert.All(result.GetProperty("bars").EnumerateArray(), b => Assert.True(b.GetProperty("y").GetDouble() <= 6.5 + 1e-4));
    }

    [Fact]
    public void The_trace_tells_each_release_each_box_break_and_each_lowered_target()
    {
        var releases = Events(Sim("crates-and-spouts"), "GeneratorReleased");
        Assert.Equal([("g1#1", "yellow", 2), ("g1#2", "green", 1), ("g1#3", "blue", 0)],
            releases.Select(e => (e.GetProperty("tile").GetString(), e.GetProperty("color").GetString(), e.GetProperty("remaining").GetInt32())));
        Assert.All(releases, e => Assert.Equal("g1", e.GetProperty("generator").GetString()));

        var hidden = Sim("hidden");
        // r3 joins two hidden tiles: both boxes break in the frame of the cut.
        var firstFrame = Events(hidden, "BoxBroken").Where(e => e.GetProperty("frame").GetInt64() == Events(hidden, "RopeCut")[0].GetProperty("frame").GetInt64());
        Assert.Equal(["a2", "a3"], firstFrame.Select(e => e.GetProperty("tile").GetString()).Order());

        var tall = Sim("tall");
        var target = Assert.Single(Events(tall, "BarTarget"));
        Assert.Equal("a-bar", target.GetProperty("bar").GetString());
        Assert.True(target.GetProperty("y").GetDouble() < 6.5);
        var bar = Assert.Single(tall[^1].GetProperty("bars").EnumerateArray());
        Assert.Equal("a-bar", bar.GetProperty("id").GetString());
        Assert.InRange(bar.GetProperty("y").GetDouble(), 6.5 - 7.0 / 60 - 1e-4, 6.5);
    }

    private static List<JsonElement> Events(List<JsonElement> trace, string name) => trace.Where(e => e.GetProperty("event").GetString() == name).ToList();

    /// <summary>Runs the level with its winning script; returns the trace.</summary>
    private List<JsonElement> Sim(string level)
    {
        var run = _sim.RunLevel(level);
        Assert.True(run.Exit == 0, run.Stderr);
        return run.Trace;
    }
}
