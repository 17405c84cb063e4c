using System.Text;
using System.Text.Json;

namespace Knotfall.Editor;

/// <summary>
/// Edits the text of levels.json in place, so that a name added to a list changes only the lines
/// it must: the name goes after the list's last one, on its line while that stays within
/// <see cref="LINE_WIDTH"/> characters (or the file's longest line), else on a line of its own
/// with the same indent; an empty
/// list becomes one with the name. Everything else (the other list, comments, the layout and the
/// line endings) stays as written.
/// </summary>
public static class LevelListEdit
{
    public const int LINE_WIDTH = 100;

    /// <summary>The text with <paramref name="name"/> appended to the list <paramref name="key"/>, or null when the text has no such list.</summary>
    public static string? Append(string text, string key, string name)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (FindList(bytes, key) is not var (open, close, lastEnd)) return null;
        var quoted = LevelFileWriter.Quote(name);
        var newline = text.Contains("\r\n", StringComparison.Ordinal) ? "\r\n" : "\n";
        string Piece(int from, int to) => Encoding.UTF8.GetString(bytes, from, to - from);
        if (lastEnd < 0) return Piece(0, open + 1) + quoted + Piece(close, bytes.Length);

        var before = Piece(0, lastEnd);
        var lineStart = before.LastIndexOf('\n') + 1;
        var line = before[lineStart..];
        var indent = line[..(line.Length - line.TrimStart().Length)];
        // A list written on one line stays on one line.
        var width = Math.Max(LINE_WIDTH, text.Split('\n').Max(l => l.TrimEnd('\r').Length));
        var joined = !Piece(lastEnd, close).Contains('\n') || line.Length + 2 + quoted.Length <= width;
        return before + (joined ? ", " + quoted : "," + newline + indent + quoted) + Piece(lastEnd, bytes.Length);
    }

    /// <summary>Byte offsets of the list's "[" and "]" and the end of its last item (−1 when empty), or null.</summary>
    private static (int Open, int Close, int LastEnd)? FindList(byte[] bytes, string key)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var here = reader.ValueTextEquals(key);
                if (!reader.Read()) return null;
                if (!here || reader.TokenType != JsonTokenType.StartArray)
                {
                    reader.Skip();
                    continue;
                }
                var open = (int)reader.TokenStartIndex;
                var lastEnd = -1;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    var start = (int)reader.TokenStartIndex;
                    reader.Skip();
                    // A string's token ends after its closing quote; an array or object at its last bracket.
                    lastEnd = reader.TokenType == JsonTokenType.String ? start + (int)(reader.HasValueSequence ? reader.ValueSequence.Length : reader.ValueSpan.Length) + 2 : (int)reader.TokenStartIndex + 1;
                }
                return reader.TokenType == JsonTokenType.EndArray ? (open, (int)reader.TokenStartIndex, lastEnd) : null;
            }
        }
        catch (JsonException) { }
        return null;
    }
}
