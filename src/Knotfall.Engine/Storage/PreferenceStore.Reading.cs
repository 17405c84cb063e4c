using System.Text.Json;

namespace Knotfall.Engine.Storage;

// Reading prefs.json. The file is the player's progress, so reading it keeps all it can: every
// 32-bit integer is used, every other value is kept as it is and written back, and only a file
// with no keys to read at all (not JSON, or JSON but not an object) counts as unusable.
public sealed partial class PreferenceStore
{
    private static readonly JsonDocumentOptions s_readOptions = new() { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 64 };

    /// <summary>What reading a store file found.</summary>
    internal sealed class FileContents
    {
        public Dictionary<string, int> Values { get; } = new(StringComparer.Ordinal);
        public Dictionary<string, JsonElement> Kept { get; } = new(StringComparer.Ordinal);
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
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes.ToArray(), s_readOptions);
        }
        catch (JsonException e)
        {
            contents.Problem = $"it is not valid JSON ({e.Message})";
            return contents;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                contents.Problem = $"expected a JSON object of integers, found {Describe(root.ValueKind)}";
                return contents;
            }
            foreach (var property in root.EnumerateObject())
            {
                // A key given twice keeps its last value, as any JSON reader would.
                contents.Values.Remove(property.Name);
                contents.Kept.Remove(property.Name);
                if (ReadInt(property.Value) is { } value)
                {
                    contents.Values[property.Name] = value;
                }
                else
                {
                    contents.Kept[property.Name] = property.Value.Clone();
                    contents.Unread.Add($"\"{property.Name}\" ({WhyNotAnInt(property.Value)})");
                }
            }
        }
        return contents;
    }

    /// <summary>A 32-bit whole number, also when written as 5.0 or 1e2; null for anything else.</summary>
    private static int? ReadInt(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number) return null;
        if (value.TryGetInt32(out var i)) return i;
        if (value.TryGetDouble(out var d) && double.IsFinite(d) && Math.Floor(d) == d && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        return null;
    }

    private static string WhyNotAnInt(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number) return Describe(value.ValueKind);
        var text = value.GetRawText();
        var whole = !value.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Floor(d) == d;
        return whole ? $"{text} is beyond the 32-bit range" : $"{text} is not a whole number";
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };

    private static string Join(IReadOnlyList<string> items) => items.Count switch
    {
        1 => items[0],
        2 => $"{items[0]} and {items[1]}",
        _ => string.Join(", ", items.Take(items.Count - 1)) + ", and " + items[^1],
    };
}
