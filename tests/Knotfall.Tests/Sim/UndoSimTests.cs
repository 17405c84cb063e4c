using System.Text.Json;
using System.Text.Json.Nodes;
using Knotfall.Tests.Kit;

namespace Knotfall.Tests.Sim;

/// <summary>
/// The undo puts the board exactly where it would be had the last cut never been made: from the
/// undo on, the board's events are those of the same script without that cut. And it refuses, with
/// the word why, when a tile has popped since the cut, when there is no cut, or without the gems.
/// </summary>
public sealed class UndoSimTests : IDisposable
{
    private readonly SimRunner _sim = new();
    private int _stores;

    public void Dispose() => _sim.Dispose();

    /// <summary>What the board does: the events compared after an undo (not the undo's own lines, nor its price).</summary>
    private static readonly HashSet<string> BoardEvents =
    [
        "RopeCut", "RopeDestroyed", "TileLanded", "TileWaiting", "ComboFound", "TileCollected", "GeneratorReleased",
        "BoxBroken", "BarTarget", "PhaseAdvanced", "GameWon", "GameLost",
    ];

    [Theory]
    [InlineData("generator", 1)] // a generator lets its tiles down one at a time
    [InlineData("hidden", 1)]    // crates hide their tiles' colours until a rope of theirs goes
    [InlineData("tall", 1)]      // the bars slide down the taller board
    [InlineData("generator", 2)] // two undos in a row
    public void From_an_undo_on_the_board_plays_as_the_script_without_the_undone_cuts(string level, int undos)
    {
        var cuts = Actions(SimRunner.ScriptOf(level));
        // The plain run shows which cut is followed by no pop for half a second (the undo waits that long).
        var plain = Run(cuts, level);
        var pick = PickCuts(cuts, plain, undos);
        var undoAt = cuts[pick[^1]]["at"]!.GetValue<double>() + 0.5;
        var withUndo = cuts.Select(a => a.DeepClone()).Concat(Enumerable.Range(0, undos).Select(i => (JsonNode)new JsonObject { ["at"] = undoAt + 0.1 * i, ["button"] = "undo" })).ToList();
        var without = cuts.Where((_, i) => !pick.Contains(i)).Select(a => a.DeepClone()).ToList();

        var undone = Run(withUndo, level);
        var expected = Run(without, level);

        var lines = undone.Events("Undone");
        Assert.Equal(pick.AsEnumerable().Reverse().Select(i => cuts[i]["cut"]!.GetValue<string>()), lines.Select(l => l.GetProperty("rope").GetString()));
        var from = lines[^1].GetProperty("frame").GetInt64();
        Assert.Equal(Board(expected, from), Board(undone, from));
        Assert.Equal(expected.Outcome, undone.Outcome);
        Assert.Equal(Tray(expected), Tray(undone));
        // The price, once per undo, and nothing else taken.
        var paid = undone.Result.GetProperty("currency").GetInt32() - expected.Result.GetProperty("currency").GetInt32();
        Assert.Equal(-10 * undos, paid);
    }

    public static TheoryData<string, string, int, string> Refusals => new()
    {
        { "first-cut", """[{"at": 1.6, "button": "undo"}]""", 500, "no cut" },
        { "generator", """[{"at": 1.6, "cut": "a1#1"}, {"at": 1.8, "button": "undo"}]""", 9, "10" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void An_undo_that_cannot_be_made_is_refused_with_the_word_why_and_costs_nothing(string level, string actions, int gems, string why)
        => AssertRefused(Run(JsonNode.Parse(actions)!.AsArray().Select(a => a!.DeepClone()).ToList(), level, gems), gems, why);

    [Fact]
    public void Once_a_tile_has_popped_since_the_last_cut_the_undo_refuses()
    {
        var cuts = Actions(SimRunner.ScriptOf("generator"));
        var pop = Run(cuts, "generator").Events("TileCollected").First().GetProperty("t").GetDouble();
        var before = cuts.Where(a => a["at"]!.GetValue<double>() < pop - 0.2).ToList();
        Assert.NotEmpty(before);
        before.Add(new JsonObject { ["at"] = pop + 0.1, ["button"] = "undo" });
        AssertRefused(Run(before, "generator"), 500, "popped");
    }

    private static void AssertRefused(SimResult run, int gems, string why)
    {
        Assert.Empty(run.Events("Undone"));
        Assert.Equal(why, Assert.Single(run.Events("UndoRefused")).GetProperty("reason").GetString());
        Assert.Single(run.Events("Notice"));
        var earned = run.Events("TileCollected").Count;
        Assert.Equal(gems + earned, run.Result.GetProperty("currency").GetInt32());
    }

    /// <summary>
    /// <paramref name="count"/> cuts in a row, the first such that each cuts just the rope it names
    /// and no tile pops from the first of them until half a second after the last (so that an undo
    /// then is allowed).
    /// </summary>
    private static List<int> PickCuts(List<JsonNode> cuts, SimResult plain, int count)
    {
        var pops = plain.Events("TileCollected").Select(p => p.GetProperty("t").GetDouble()).ToList();
        bool CutsItsRope(int i)
        {
            var frame = (long)Math.Ceiling(cuts[i]["at"]!.GetValue<double>() * 60 - 1e-9);
            var cut = plain.Events("RopeCut").Where(c => c.GetProperty("frame").GetInt64() is var f && f >= frame && f <= frame + 4);
            return cuts[i]["cut"] is { } rope && cut.Select(c => c.GetProperty("rope").GetString()).SequenceEqual([rope.GetValue<string>()]);
        }
        for (var last = count; last < cuts.Count; last++)
        {
            var chosen = Enumerable.Range(last - count + 1, count).ToList();
            var from = cuts[chosen[0]]["at"]!.GetValue<double>();
            var until = cuts[chosen[^1]]["at"]!.GetValue<double>() + 0.5 + 0.1 * count;
            if (chosen.All(CutsItsRope) && pops.All(t => t < from || t > until)) return chosen;
        }
        throw new InvalidOperationException("no cut of the script is followed by half a second without a pop");
    }

    private SimResult Run(List<JsonNode> actions, string level, int gems = 500)
    {
        var store = _sim[$"store{_stores++}"];
        Directory.CreateDirectory(store);
        File.WriteAllText(Path.Combine(store, "prefs.json"), $$"""{"totalplayercurrency": {{gems}}}""");
        var script = new JsonObject { ["actions"] = new JsonArray(actions.Select(a => a.DeepClone()).ToArray()) }.ToJsonString();
        var run = _sim.Run(script, "--level", level, "--data-dir", store, "--finished", "0");
        Assert.True(run.Exit == 0, run.Stderr);
        return run;
    }

    private static List<JsonNode> Actions(string scriptFile)
        => JsonNode.Parse(File.ReadAllText(scriptFile))!["actions"]!.AsArray().Select(a => a!.DeepClone()).ToList();

    /// <summary>The board's events after <paramref name="frame"/>, each as its line without the clock.</summary>
    private static List<string> Board(SimResult run, long frame)
        => run.Trace.Where(l => l.GetProperty("frame").GetInt64() > frame && BoardEvents.Contains(SimResult.EventOf(l)))
            .Select(l => string.Join(",", l.EnumerateObject().Where(p => p.Name != "t").Select(p => $"{p.Name}={p.Value.GetRawText()}")))
            .ToList();

    private static string Tray(SimResult run) => run.Result.GetProperty("tray").GetRawText();
}
