using System.Text.RegularExpressions;
using Knotfall.Game.Platform;

namespace Knotfall.Game.Tests.Kit;

/// <summary>A fresh data directory per test, and readers for what the writer left in it.</summary>
internal sealed partial class AnalyticsFolder : IDisposable
{
    public static readonly TimeSpan FlushWait = TimeSpan.FromSeconds(10);

    public AnalyticsFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "knotfall-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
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

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
