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
/// own (each with its hint worker), a few at a time, so this class runs beside the other tests.
/// </summary>
[Collection(COLLECTION)]
public sealed class HintFollowTests : IDisposable
{
    public const string COLLECTION = "hint follow";
    private const int GEMS = 100_000;
    private const int HINT_PRICE = 25;
    private static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(4);
    private readonly TempFolder _folder = new("hints");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_player_who_cuts_only_hinted_ropes_wins_every_shipped_level()
    {
        var script = _folder["follow.json"];
        File.WriteAllText(script, JsonSerializer.Serialize(new { actions = Enumerable.Repeat(new { at = 1.0, hint = "follow" }, 80) }));
        var levels = SimRunner.PlayOrder().ToList();
        var faults = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(levels, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 4, 2, 4) }, level =>
        {
            if (Follow(level, script) is { } fault) faults.Add($"{level}: {fault}");
        });
        Assert.True(faults.IsEmpty, string.Join("\n", faults.Order()));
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
