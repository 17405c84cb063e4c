using System.Text.Json;
using Knotfall.Commands;
using Knotfall.Game.Flow;
using Knotfall.Testing;

namespace Knotfall.Tests.Kit;

/// <summary>
/// Runs <c>knotfall sim</c> in this process on the repository's content, with its script and trace
/// in a temporary folder of its own, and reads the trace back.
/// </summary>
internal sealed class SimRunner : IDisposable
{
    private readonly TempFolder _folder = new("sim");

    /// <summary>The winning scripts kept with every shipped level's (a person's cuts, one rope at a time).</summary>
    public static string ScriptsFolder => Path.Combine(AppContext.BaseDirectory, "Sim", "scripts");

    public static string ScriptOf(string level) => Path.Combine(ScriptsFolder, $"{level}.json");

    /// <summary>Every level of the shipped play order (levels.json's initial levels, then its rotation), once each.</summary>
    public static IEnumerable<string> PlayOrder()
    {
        using var order = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentLoader.ShippedContentDirectory, ContentLoader.LEVELS_FILE)));
        var root = order.RootElement;
        return root.GetProperty("initialLevels").EnumerateArray().Concat(root.GetProperty("mainRotation").EnumerateArray())
            .Select(e => e.GetString()!).Distinct().ToList();
    }

    /// <summary>The full path of a file in the runner's folder.</summary>
    public string this[string relative] => _folder[relative];

    /// <summary>Runs the sim with <paramref name="script"/> as its script (none when null) and the trace in the folder.</summary>
    public SimResult Run(string? script, params string[] args)
    {
        if (script is null) return RunWith(args);
        var path = this["script.json"];
        File.WriteAllText(path, script);
        return RunWith([.. args, "--script", path]);
    }

    /// <summary>Plays a shipped level with its winning script.</summary>
    public SimResult RunLevel(string level, params string[] args) => RunWith(["--level", level, "--script", ScriptOf(level), .. args]);

    private SimResult RunWith(string[] args)
    {
        var trace = this[$"trace-{Guid.NewGuid():N}.jsonl"];
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        var exit = SimCommand.Run([.. args, "--trace", trace], stdout, stderr);
        var lines = File.Exists(trace) ? File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList() : [];
        return new SimResult(exit, stdout.ToString(), stderr.ToString(), lines);
    }

    public void Dispose() => _folder.Dispose();
}

/// <summary>What one sim run gave: its exit code, what it printed and its trace.</summary>
internal sealed record SimResult(int Exit, string Stdout, string Stderr, List<JsonElement> Trace)
{
    public static string EventOf(JsonElement line) => line.GetProperty("event").GetString()!;

    public List<JsonElement> Events(string name) => Trace.Where(e => EventOf(e) == name).ToList();

    /// <summary>The Result line: there is one, and it is the last.</summary>
    public JsonElement Result
    {
        get
        {
            var result = Trace.Single(e => EventOf(e) == "Result");
            Assert.Equal("Result", EventOf(Trace[^1]));
            return result;
        }
    }

    public string Outcome => Result.GetProperty("outcome").GetString()!;

    public void Deconstruct(out int exit, out string stderr, out List<JsonElement> trace) => (exit, stderr, trace) = (Exit, Stderr, Trace);
}
