using System.Text;
using System.Text.Json;

namespace Knotfall.Engine.Storage;

// Reading prefs.json. The file is the player's progress, so reading it keeps all it can: every
// 32-bit integer is used, every other value is kept as it is and written back, and only a file
// with no keys to read at all (not JSON, or JSON but not an object) counts as unusable. Values the
// game does not read are never decoded: they are kept as their JSON text, with the whitespace
// and comments taken out, so that writing them back can neither fail on odd text (a lone UTF-16
// surrogate) nor make the file larger than it was read.
public sealed partial class PreferenceStore
{
    private static readonly JsonReaderOptions s_readOptions = new() { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 64 };

    /// <summary>A value of the file that the game does not read: its key and value as JSON text, compact.</summary>
    internal sealed record KeptValue(byte[] Key, byte[] Value)
    {
        /// <summary>The bytes it takes in the file.</summary>
        public int Size => Key.Length + Value.Length;
    }

    /// <summary>What reading a store file found.</summary>
    internal sealed class FileContents
    {
        public Dictionary<string, int> Values { get; } = new(StringComparer.Ordinal);
        public Dictionary<string, KeptValue> Kept { get; } = new(StringComparer.Ordinal);
        /// <summary>Keys that are not valid text (a lone surrogate), by their JSON spelling: kept, never read.</summary>
        public Dictionary<string, KeptValue> Unreadable { get; } = new(StringComparer.Ordinal);
        /// <summary>One "\"key\" (why)" per kept value, in file order.</summary>
        public List<string> Unread { get; } = new();
        /// <summary>Why the file is unusable as a whole; null when it was read.</summary>
        public string? Problem { get; set; }
    }

    /// <summary>Reads the bytes of a store file. Never throws: whatever the bytes, the result says what they held.</summary>
    internal static FileContents Parse(ReadOnlySpan<byte> bytes)
    {
        var contents = new FileContents();
        // A byte-order mark, as some editors write, is no part of the JSON.
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        // The reader leaves bytes inside strings and keys unchecked until they are read; check them all first.
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            contents.Problem = "it is not UTF-8 text";
            return contents;
        }
        var reader = new Utf8JsonReader(bytes, s_readOptions);
        try
        {
            if (!reader.Read()) throw new JsonException("the file holds no JSON value");
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                contents.Problem = $"expected a JSON object of integers, found {Describe(reader.TokenType)}";
                reader.Skip();
                return contents;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName) ReadProperty(ref reader, bytes, contents);
            // Whatever follows the object must be nothing: the reader throws on anything else.
            while (reader.Read()) { }
        }
        catch (JsonException e)
        {
            contents.Values.Clear();
            contents.Kept.Clear();
            contents.Unreadable.Clear();
            contents.Unread.Clear();
            contents.Problem = $"it is not valid JSON ({e.Message})";
        }
        return contents;
    }

    private static void ReadProperty(ref Utf8JsonReader reader, ReadOnlySpan<byte> bytes, FileContents contents)
    {
        var rawKey = reader.ValueSpan.ToArray();
        string? key;
        try { key = reader.GetString(); }
        catch (InvalidOperationException) { key = null; } // a lone surrogate: the key is no text
        reader.Read();
        var start = (int)reader.TokenStartIndex;
        var value = reader.TokenType == JsonTokenType.Number ? ReadInt(ref reader) : null;
        var why = value is null ? WhyNotAnInt(ref reader) : null;
        reader.Skip();
        var rawValue = bytes[start..(int)reader.BytesConsumed];

        // A key given twice keeps its last value, as any JSON reader would.
        var spelling = Encoding.UTF8.GetString(rawKey);
        if (key is not null)
        {
            contents.Values.Remove(key);
            contents.Kept.Remove(key);
        }
        else contents.Unreadable.Remove(spelling);

        if (key is not null && value is { } whole)
        {
            contents.Values[key] = whole;
            return;
        }
        var kept = new KeptValue(rawKey, Compact(rawValue));
        if (key is not null)
        {
            contents.Kept[key] = kept;
            contents.Unread.Add($"\"{key}\" ({why})");
        }
        else
        {
            contents.Unreadable[spelling] = kept;
            contents.Unread.Add($"\"{spelling}\" (a key that is not valid text)");
        }
    }

    /// <summary>A 32-bit whole number, also when written as 5.0 or 1e2; null for anything else.</summary>
    private static int? ReadInt(ref Utf8JsonReader value)
    {
        if (value.TryGetInt32(out var i)) return i;
        if (value.TryGetDouble(out var d) && double.IsFinite(d) && Math.Floor(d) == d && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        return null;
    }

    private static string WhyNotAnInt(ref Utf8JsonReader value)
    {
        if (value.TokenType != JsonTokenType.Number) return Describe(value.TokenType);
        var text = Encoding.UTF8.GetString(value.ValueSpan);
        var whole = !value.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Floor(d) == d;
        return whole ? $"{text} is beyond the 32-bit range" : $"{text} is not a whole number";
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        JsonTokenType.Number => "a number",
        _ => token.ToString(),
    };

    /// <summary>
    /// The JSON text of a value that has been read once already, without its whitespace and
    /// comments. Strings are copied byte for byte, escapes and all.
    /// </summary>
    internal static byte[] Compact(ReadOnlySpan<byte> json)
    {
        var output = new byte[json.Length];
        var count = 0;
        for (var i = 0; i < json.Length; i++)
        {
            var b = json[i];
            if (b == (byte)'"')
            {
                // Up to the closing quote, stepping over each escaped character.
                var end = i + 1;
                while (json[end] != (byte)'"') end += json[end] == (byte)'\\' ? 2 : 1;
                json[i..(end + 1)].CopyTo(output.AsSpan(count));
                count += end + 1 - i;
                i = end;
            }
            else if (b == (byte)'/' && i + 1 < json.Length && json[i + 1] == (byte)'/')
            {
                while (i < json.Length && json[i] != (byte)'\n') i++;
            }
            else if (b == (byte)'/' && i + 1 < json.Length && json[i + 1] == (byte)'*')
            {
                i += 2;
                while (!(json[i] == (byte)'*' && json[i + 1] == (byte)'/')) i++;
                i++;
            }
            else if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n'))
            {
                output[count++] = b;
            }
        }
        return output.AsSpan(0, count).ToArray();
    }

    private static string Join(IReadOnlyList<string> items) => items.Count switch
    {
        1 => items[0],
        2 => $"{items[0]} and {items[1]}",
        _ => string.Join(", ", items.Take(items.Count - 1)) + ", and " + items[^1],
    };
}
