using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Knotfall.Playtest;

/// <summary>
/// A level's par: the fewest cuts the solver's win took (the ropes it cut, replayed in the game). The playtest reports
/// it, notes a level file whose "par" differs, and with --write-par writes it into the file, in
/// the place the level editor writes it (the first key), changing nothing else of the file.
/// </summary>
public static class Par
{
    public static string Mismatch(int? inFile, int found) => inFile is { } old
        ? $"par: the level file says {old}, the solver's win cuts {found} ropes (--write-par writes {found})"
        : $"par: the level file has none, the solver's win cuts {found} ropes (--write-par writes it)";

    /// <summary>The level file's text with its top-level "par" set to <paramref name="par"/>: the value replaced, or the key added first.</summary>
    public static string WithPar(string text, int par)
    {
        var value = par.ToString(CultureInfo.InvariantCulture);
        var bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        long open = -1;
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.StartObject && reader.CurrentDepth == 0) open = reader.TokenStartIndex;
            if (reader.TokenType != JsonTokenType.PropertyName || reader.CurrentDepth != 1) continue;
            var isPar = reader.ValueTextEquals("par");
            reader.Read();
            if (!isPar) { reader.TrySkip(); continue; }
            var start = (int)reader.TokenStartIndex;
            var end = start + (int)(reader.HasValueSequence ? reader.ValueSequence.Length : reader.ValueSpan.Length) + (reader.TokenType == JsonTokenType.String ? 2 : 0);
            return Encoding.UTF8.GetString(bytes, 0, start) + value + Encoding.UTF8.GetString(bytes, end, bytes.Length - end);
        }
        if (open < 0) throw new FormatException("not a JSON object");
        var head = Encoding.UTF8.GetString(bytes, 0, (int)open + 1);
        var rest = Encoding.UTF8.GetString(bytes, (int)open + 1, bytes.Length - (int)open - 1);
        var empty = rest.TrimStart().StartsWith('}');
        var newline = text.Contains("\r\n", StringComparison.Ordinal) ? "\r\n" : "\n";
        return head + newline + "  \"par\": " + value + (empty ? "" : ",") + (rest.StartsWith(newline, StringComparison.Ordinal) ? "" : newline) + rest;
    }

    /// <summary>Writes <paramref name="par"/> into the level file at <paramref name="path"/>, atomically (a file beside it, renamed over it).</summary>
    public static void Write(string path, int par)
    {
        var text = File.ReadAllText(path);
        var updated = WithPar(text, par);
        if (updated == text) return;
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, updated);
        File.Move(temporary, path, overwrite: true);
    }
}
