using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Knotfall.Game.Platform;

/// <summary>
/// Turns one facade call into the JSON that the analytics file and the sim trace carry:
/// <c>{"time":"…","call":"OnGameFinished","args":{"levelComplete":true,"score":12,…}}</c>.
/// Arguments keep the order in which they were added; numbers stay numbers, text stays text.
/// Values the format cannot hold (NaN, a cycle of maps) are written as text rather than thrown.
/// </summary>
public static class AnalyticsJson
{
    // Deeper than any map the game builds; stops a map that contains itself.
    private const int MAX_DEPTH = 16;

    private static readonly JsonWriterOptions Options = new()
    {
        // Level names and event keys are written as they are, not as \uXXXX escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    /// <summary>The full line for a call made at <paramref name="timeUtc"/>, without the line break.</summary>
    public static string Line(DateTime timeUtc, string call, IReadOnlyDictionary<string, object?> args)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, Options))
        {
            json.WriteStartObject();
            json.WriteString("time", FormatTime(timeUtc));
            json.WriteString("call", call);
            json.WritePropertyName("args");
            WriteMap(json, args, 0);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Only the argument object, as the sim trace shows it.</summary>
    public static string Args(IReadOnlyDictionary<string, object?> args)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, Options))
            WriteMap(json, args, 0);
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>ISO 8601 in UTC with milliseconds, e.g. 2026-03-01T09:15:02.047Z.</summary>
    public static string FormatTime(DateTime timeUtc)
        => timeUtc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    private static void WriteMap(Utf8JsonWriter json, IEnumerable<KeyValuePair<string, object?>> map, int depth)
    {
        json.WriteStartObject();
        foreach (var (key, value) in map)
        {
            json.WritePropertyName(key);
            WriteValue(json, value, depth + 1);
        }
        json.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter json, object? value, int depth)
    {
        if (depth > MAX_DEPTH)
        {
            json.WriteStringValue("(nested too deeply)");
            return;
        }
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case bool b: json.WriteBooleanValue(b); break;
            case string s: json.WriteStringValue(s); break;
            case int i: json.WriteNumberValue(i); break;
            case uint u: json.WriteNumberValue(u); break;
            case long l: json.WriteNumberValue(l); break;
            case ulong ul: json.WriteNumberValue(ul); break;
            case short sh: json.WriteNumberValue(sh); break;
            case ushort us: json.WriteNumberValue(us); break;
            case byte by: json.WriteNumberValue(by); break;
            case sbyte sb: json.WriteNumberValue(sb); break;
            case decimal m: json.WriteNumberValue(m); break;
            case float f when float.IsFinite(f): json.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): json.WriteNumberValue(d); break;
            case float f: json.WriteStringValue(f.ToString(CultureInfo.InvariantCulture)); break;
            case double d: json.WriteStringValue(d.ToString(CultureInfo.InvariantCulture)); break;
            case Enum e: json.WriteStringValue(e.ToString()); break;
            case DateTime t: json.WriteStringValue(FormatTime(t)); break;
            case IEnumerable<KeyValuePair<string, object?>> map: WriteMap(json, map, depth); break;
            case IDictionary dictionary:
                json.WriteStartObject();
                foreach (DictionaryEntry entry in dictionary)
                {
                    json.WritePropertyName(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "");
                    WriteValue(json, entry.Value, depth + 1);
                }
                json.WriteEndObject();
                break;
            case IEnumerable list:
                json.WriteStartArray();
                foreach (var item in list) WriteValue(json, item, depth + 1);
                json.WriteEndArray();
                break;
            default: json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}
