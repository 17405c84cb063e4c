using System.Globalization;
using System.Text.Json;

namespace Knotfall.Game.Flow;

/// <summary>
/// Collects the errors and warnings of one content file while it is read, so that every problem
/// of the file is reported at once instead of stopping at the first.
/// </summary>
internal sealed class ContentReport
{
    private static readonly JsonDocumentOptions s_jsonOptions = new() { MaxDepth = 64 };

    private readonly List<ContentMessage> _errors;
    private readonly List<ContentMessage> _warnings;

    public ContentReport(string file, List<ContentMessage> errors, List<ContentMessage> warnings)
    {
        File = file;
        _errors = errors;
        _warnings = warnings;
    }

    /// <summary>The file being read, relative to the content folder ("levels/first-cut.json").</summary>
    public string File { get; }
    public int ErrorCount { get; private set; }

    public void Error(string path, string text) { _errors.Add(new ContentMessage(File, path, text)); ErrorCount++; }
    public void Warning(string path, string text) => _warnings.Add(new ContentMessage(File, path, text));

    /// <summary>Reads and parses the file; null (with the reason reported) when that is impossible.</summary>
    public JsonDocument? Parse(string fullPath)
    {
        string text;
        try
        {
            if (!System.IO.File.Exists(fullPath)) { Error("", "file not found"); return null; }
            text = System.IO.File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error("", $"cannot be read ({e.Message})");
            return null;
        }
        return ParseText(text);
    }

    /// <summary>Parses a file's text that is already in hand (a level being edited); null (with the reason reported) when it is no JSON.</summary>
    public JsonDocument? ParseText(string text)
    {
        try
        {
            return JsonDocument.Parse(text, s_jsonOptions);
        }
        catch (JsonException e)
        {
            var line = (e.LineNumber ?? 0) + 1;
            var position = (e.BytePositionInLine ?? 0) + 1;
            var reason = e.Message;
            var cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut >= 0) reason = reason[..cut];
            Error("", $"invalid JSON at line {line}, position {position}: {reason.TrimEnd('.')}");
            return null;
        }
    }

    /// <summary>The path of a key below <paramref name="parent"/>: "$.tiles" or "$['odd key']".</summary>
    public static string Child(string parent, string key)
    {
        var plain = key.Length > 0 && key.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');
        return plain ? $"{parent}.{key}" : $"{parent}['{key.Replace("'", "\\'")}']";
    }

    public static string Index(string parent, int index) => $"{parent}[{index.ToString(CultureInfo.InvariantCulture)}]";

    /// <summary>A short description of what a JSON value is, for "must be a number, not …" messages.</summary>
    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{value.GetString()}\"",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };
}
