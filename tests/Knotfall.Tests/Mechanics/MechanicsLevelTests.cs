/*
 * Plays five levels through the sim command and checks the trace it writes. Each cut list is a
 * constant that Sim turns into a script file; Sim then runs the command in this process, requires
 * exit code 0 and returns the trace as one JSON element per line. The tests read single events by
 * name and take the last line as the result of the run. Scripts and traces live in a temporary
 * folder that Dispose deletes.
 */
using System.Text.Json;
using Knotfall.Commands;

namespace Knotfall.Tests.Mechanics;

/// <summary>
/// The levels that teach and combine generators, hidden tiles and sliding bars, each won by a
/// script of cuts a person could make; the trace shows the mechanic at work.
/// </summary>
public sealed class MechanicsLevelTests : IDisposable
{
    /// <summary>
    /// Files in here are named after the level, so a second run of the same level in one test would
    /// overwrite the first one's script and trace.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("knotfall-mech-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Each pair is the time of a cut in seconds and the rope to cut. Single quotes keep the C#
    /// string readable; Sim swaps them for double quotes before parsing.
    /// </summary>
    private const string Generator = "[[2.6,'g1-r1'],[4.2,'g1-r2'],[5.8,'g1-r3'],[6.6,'r3'],[7.4,'r2'],[8.2,'r4']]";
    private const string Hidden = "[[1.5,'r3'],[2.3,'r6'],[3.1,'r9'],[3.9,'r2'],[4.7,'r5'],[5.5,'r8'],[6.3,'r1'],[7.1,'r4'],[7.9,'r7']]";
    // The tall board settles for two seconds before the first cut; the bar comes down after the second row.
    private const string Tall = "[[2.5,'r5'],[3.2,'r10'],[3.9,'r15'],[4.6,'r4'],[5.3,'r9'],[6.0,'r14'],[8.5,'r3'],[9.2,'r8'],[9.9,'r13']," +
                                "[10.6,'r2'],[11.3,'r7'],[12.0,'r12'],[12.7,'r1'],[13.4,'r6'],[14.1,'r11']]";
    /// <summary>
    /// The cuts of g1's ropes are spread among those of the plain ropes, so both the order and the
    /// times belong to the solution.
    /// </summary>
    private const string CratesAndSpouts = "[[2.6,'g1-r1'],[3.4,'r4'],[4.2,'r3'],[5.0,'g1-r2'],[5.8,'r7'],[6.6,'r6'],[7.4,'r5'],[8.2,'g1-r3'],[9.0,'r2']]";
    private const string TallSpouts = "[[2.6,'g1-r1'],[4.2,'g1-r2'],[5.6,'g1-r3'],[6.4,'r4'],[7.2,'r7'],[8.0,'r6'],[8.8,'r3'],[9.6,'r2'],[10.4,'r5']]";

    [Theory]
    [InlineData("generator", Generator, "GeneratorReleased")]
    [InlineData("hidden", Hidden, "BoxBroken")]
    [InlineData("tall", Tall, "BarTarget")]
    [InlineData("crates-and-spouts", CratesAndSpouts, "BoxBroken")]
    [InlineData("tall-spouts", TallSpouts, "BarTarget")]
    public void EachMechanicsLevelIsWonByItsScript(string level, string cuts, string mechanicEvent)
    {
        var trace = Sim(level, cuts);
        // The result is the last line of the trace, and holds the outcome, the level name and the
        // final state of generators and bars.
        var result = trace[^1];

        Assert.Equal("won", result.GetProperty("outcome").GetString());
        Assert.Equal(level, result.GetProperty("name").GetString());
        // A win alone would not show that the mechanic took part, so its event must appear too.
        Assert.Contains(trace, e => e.GetProperty("event").GetString() == mechanicEvent);
        // Assert.All passes on an empty list, so levels without generators, or without bars on the
        // next line, go through unchecked.
        Assert.All(result.GetProperty("generators").EnumerateArray(), g => Assert.Equal(0, g.GetProperty("remaining").GetInt32()));
        Assert.All(result.GetProperty("bars").EnumerateArray(), b => Assert.True(b.GetProperty("y").GetDouble() <= 6.5 + 1e-4));
    }

    [Fact]
    public void TheTraceTellsEachReleaseEachBoxBreakAndEachLoweredTarget()
    {
        var releases = Events(Sim("crates-and-spouts", CratesAndSpouts), "GeneratorReleased");
        // The remaining count is the one after the release: three tiles leave in this order and
        // count down 2, 1, 0.
        Assert.Equal([("g1-t1", "yellow", 2), ("g1-t2", "green", 1), ("g1-t3", "blue", 0)],
            releases.Select(e => (e.GetProperty("tile").GetString(), e.GetProperty("color").GetString(), e.GetProperty("remaining").GetInt32())));
        Assert.All(releases, e => Assert.Equal("g1", e.GetProperty("generator").GetString()));

        var hidden = Sim("hidden", Hidden);
        // r3 joins two hidden tiles: both boxes break in the frame of the cut.
        var firstFrame = Events(hidden, "BoxBroken").Where(e => e.GetProperty("frame").GetInt64() == Events(hidden, "RopeCut")[0].GetProperty("frame").GetInt64());
        // Sorted by name, so the order in which the two boxes break within the frame does not
        // matter.
        Assert.Equal(["a2", "a3"], firstFrame.Select(e => e.GetProperty("tile").GetString()).Order());

        var tall = Sim("tall", Tall);
        var target = Assert.Single(Events(tall, "BarTarget"));
        Assert.Equal("a-bar", target.GetProperty("bar").GetString());
        Assert.True(target.GetProperty("y").GetDouble() < 6.5);
        var bar = Assert.Single(tall[^1].GetProperty("bars").EnumerateArray());
        Assert.Equal("a-bar", bar.GetProperty("id").GetString());
        // The bar may come to rest up to 7/60, about 0.117, below 6.5: the range is roughly 6.383
        // to 6.5.
        Assert.InRange(bar.GetProperty("y").GetDouble(), 6.5 - 7.0 / 60 - 1e-4, 6.5);
    }

    private static List<JsonElement> Events(List<JsonElement> trace, string name) => trace.Where(e => e.GetProperty("event").GetString() == name).ToList();

    /// <summary>Runs the level with cuts given as [[at, rope], …]; returns the trace.</summary>
    private List<JsonElement> Sim(string level, string cuts)
    {
        var script = Path.Combine(_dir, $"{level}.json");
        // Evaluated only when the serializer below walks it. The outcome is of the form
        // {"actions":[{"at":2.6,"cut":"g1-r1"}]}, the anonymous type's member names being the JSON
        // keys.
        var pairs = JsonDocument.Parse(cuts.Replace('\'', '"')).RootElement.EnumerateArray()
            .Select(p => new { at = p[0].GetDouble(), cut = p[1].GetString() });
        File.WriteAllText(script, JsonSerializer.Serialize(new { actions = pairs }));
        var tracePath = Path.Combine(_dir, $"{level}.jsonl");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var exit = SimCommand.Run(["--level", level, "--script", script, "--trace", tracePath], stdout, stderr);
        // Checked before the trace is read, so that a failed run reports the command's own error
        // text.
        Assert.True(exit == 0, stderr.ToString());
        // Clone gives each element a life of its own, independent of the JsonDocument it was
        // parsed from.
        return File.ReadAllLines(tracePath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }
}
