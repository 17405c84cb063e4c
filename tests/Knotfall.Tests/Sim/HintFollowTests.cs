using System.Diagnostics;
using System.Text.Json;
using Knotfall.Playtest;
using Knotfall.Testing;
using Knotfall.Tests.Kit;

namespace Knotfall.Tests.Sim;

/// <summary>
/// A player who cuts only what the hints show, taking a hint before every cut, wins every shipped
/// level. Each level is a plain <c>knotfall sim</c> script of hint actions that follow the hint
/// (<c>{"at": 1.0, "hint": "follow"}</c>, again and again): the run's clock waits for each search,
/// then the hinted stroke is made in the frame the search made it. The runs are processes of their
/// own (each with its hint worker). The shipped levels wait in one queue that the shards below (each
/// in a collection of its own, so they run beside each other and beside the other tests) take from
/// one level at a time until none is left: together they play every level once, a shard run alone
/// plays them all, and a shard that starts late takes what the others have not.
/// </summary>
public abstract class HintFollowTests : IDisposable
{
    private const int GEMS = 100_000;
    private const int HINT_PRICE = 25;
    private static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(4);
    // The later levels of the play order are the larger ones: taken first, the longest runs start
    // at once and the short ones fill in at the end, so the shards end at about the same time.
    private static readonly System.Collections.Concurrent.ConcurrentQueue<string> s_levels = new(SimRunner.PlayOrder().Reverse());
    private readonly TempFolder _folder = new("hints");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_player_who_cuts_only_hinted_ropes_wins_every_level_its_shard_takes()
    {
        var script = _folder["follow.json"];
        File.WriteAllText(script, JsonSerializer.Serialize(new { actions = Enumerable.Repeat(new { at = 1.0, hint = "follow" }, 80) }));
        var faults = new List<string>();
        while (s_levels.TryDequeue(out var level))
            if (Follow(level, script) is { } fault) faults.Add($"{level}: {fault}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Plays the level by its hints; what went wrong, or null.</summary>
    private string? Follow(string level, string script)
    {
        var data = _folder[level];
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), $$"""{"totalplayercurrency": {{GEMS}}}""");
        var trace = Path.Combine(data, "trace.jsonl");
        var (file, prefix) = WorkerPool.SelfCommand();
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in prefix.Concat(["sim", "--level", level, "--script", script, "--trace", trace, "--data-dir", data, "--finished", "0"]))
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(RunTimeout))
        {
            process.Kill(entireProcessTree: true);
            return "the run did not end";
        }
        if (process.ExitCode != 0) return $"exit {process.ExitCode}: {stderr.Result}";

        var lines = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var result = lines[^1];
        if (result.GetProperty("outcome").GetString() != "won") return $"not won ({result.GetRawText()})";
        // Every cut is one of the ropes the hint before it showed, and each hint serves one stroke.
        HashSet<string>? hinted = null;
        long strokeFrame = -1;
        var hints = 0;
        foreach (var line in lines)
        {
            var name = line.GetProperty("event").GetString();
            if (name == "HintShown")
            {
                hinted = line.GetProperty("ropes").EnumerateArray().Select(r => r.GetString()!).ToHashSet();
                strokeFrame = -1;
                hints++;
            }
            if (name != "RopeCut") continue;
            var rope = line.GetProperty("rope").GetString()!;
            var frame = line.GetProperty("frame").GetInt64();
            if (hinted is null || !hinted.Contains(rope) || (strokeFrame >= 0 && frame > strokeFrame + 6))
                return $"{rope} was cut at frame {frame} without a hint showing it";
            strokeFrame = strokeFrame < 0 ? frame : strokeFrame;
            hinted.Remove(rope);
        }
        // Each hint shown cost its price, and nothing else was taken.
        var collected = lines.Count(l => l.GetProperty("event").GetString() == "TileCollected");
        var currency = result.GetProperty("currency").GetInt32();
        return currency == GEMS + collected - HINT_PRICE * hints ? null : $"{hints} hints and {collected} pops left {currency} gems of {GEMS}";
    }
}

// The shards: as many levels run at once as there are shards.
[Collection("hint follow 1")] public sealed class HintFollowShard1 : HintFollowTests;
[Collection("hint follow 2")] public sealed class HintFollowShard2 : HintFollowTests;
[Collection("hint follow 3")] public sealed class HintFollowShard3 : HintFollowTests;
[Collection("hint follow 4")] public sealed class HintFollowShard4 : HintFollowTests;
[Collection("hint follow 5")] public sealed class HintFollowShard5 : HintFollowTests;
[Collection("hint follow 6")] public sealed class HintFollowShard6 : HintFollowTests;
