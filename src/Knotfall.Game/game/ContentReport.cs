using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using Knotfall.Engine.Storage;

namespace Knotfall.Game.Flow;

/// <summary>
/// Collects the errors and warnings of one content file while it is read, so that every problem
/// of the file is reported at once instead of stopping at the first.
/// </summary>
internal sealed class ContentReport
{
    // Comments are allowed, so that authors can note why a value is what it is.
    private static readonly JsonDocumentOptions s_jsonOptions = new() { MaxDepth = 64, CommentHandling = JsonCommentHandling.Skip };

    private readonly List<ContentMessage> _errors;
    private readonly List<ContentMessage> _warnings;

    private readonly string? _contentDirectory;

    /// <param name="contentDirectory">The content folder the file must lie in, links followed; null for a file named by path.</param>
    public ContentReport(string file, List<ContentMessage> errors, List<ContentMessage> warnings, string? contentDirectory = null)
    {
        File = file;
        _contentDirectory = contentDirectory;
        _errors = errors;
        _warnings = warnings;
    }

    /// <summary>The file being read, relative to the content folder ("levels/first-cut.json").</summary>
    public string File { get; }
    public int ErrorCount { get; private set; }

    public void Error(string path, string text) { _errors.Add(new ContentMessage(File, path, text)); ErrorCount++; }
    public void Warning(string path, string text) => _warnings.Add(new ContentMessage(File, path, text));

    /// <summary>
    /// Reads and parses the file; null (with the reason reported) when that is impossible: see
    /// <see cref="ReadText"/>, or it is not JSON.
    /// </summary>
    public JsonDocument? Parse(string fullPath) => ReadText(fullPath) is { } text ? ParseText(text) : null;

    /// <summary>
    /// Reads the file's text; null (with the reason reported) when that is impossible: it is
    /// missing, a link out of the content folder, a folder, a pipe or a device, larger than <see cref="ContentLoader.MAX_FILE_BYTES"/>,
    /// or not UTF-8 text. A byte-order mark before the text is fine (a UTF-16 one too).
    /// </summary>
    public string? ReadText(string fullPath)
    {
        if (_contentDirectory is not null && ContentNames.CheckResolvesInside(fullPath, _contentDirectory) is { } escape) { Error("", escape); return null; }
        var bytes = BoundedFile.TryRead(fullPath, ContentLoader.MAX_FILE_BYTES, out _, out var problem);
        if (bytes is null) { Error("", problem); return null; }
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]) || span.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]))
        {
            // Saved as UTF-16 by an editor that marks it so: read as the mark says.
            using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        if (!Utf8.IsValid(span)) { Error("", "is not UTF-8 text"); return null; }
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>Parses a file's text that is already in hand (a level being edited); null (with the reason reported) when it is no JSON.</summary>
    public JsonDocument? ParseText(string text)
    {
        try
        {
            var document = JsonDocument.Parse(text, s_jsonOptions);
            if (JsonTextCheck.FindInvalidText(document.RootElement) is not { } invalid) return document;
            document.Dispose();
            Error(invalid.Path, JsonTextCheck.Describe(invalid.Spelling));
            return null;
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
    public static string Child(string parent, string key) => JsonTextCheck.Child(parent, key);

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
