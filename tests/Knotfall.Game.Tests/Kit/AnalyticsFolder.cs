using System.Text.RegularExpressions;
using Knotfall.Game.Platform;
using Knotfall.Testing;

namespace Knotfall.Game.Tests.Kit;

/// <summary>A fresh data directory per test, and readers for what the writer left in it.</summary>
internal sealed partial class AnalyticsFolder : IDisposable
{
    public static readonly TimeSpan FlushWait = TimeSpan.FromSeconds(10);

    private readonly TempFolder _folder = new("analytics");

    public string Path => _folder.Path;
    public string Current => System.IO.Path.Combine(Path, AnalyticsWriter.FILE_NAME);
    public string Rotated => System.IO.Path.Combine(Path, AnalyticsWriter.ROTATED_FILE_NAME);
    public readonly List<string> Warnings = new();

    public void Warn(string message) { lock (Warnings) Warnings.Add(message); }

    public string[] WarningsSoFar() { lock (Warnings) return Warnings.ToArray(); }

    /// <summary>The lines of a file the writer may still hold open; none if it does not exist.</summary>
    public static string[] Lines(string file)
    {
        if (!File.Exists(file)) return [];
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>A line with its time checked and cut out, leaving <c>{"call":…,"args":{…}}</c>.</summary>
    public static string WithoutTime(string line)
    {
        var match = TimePrefix().Match(line);
        Assert.True(match.Success, $"line does not start with an ISO 8601 UTC time: {line}");
        return "{" + line[match.Length..];
    }

    [GeneratedRegex("""^\{"time":"\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z",""")]
    private static partial Regex TimePrefix();

    public void Dispose() => _folder.Dispose();
}
