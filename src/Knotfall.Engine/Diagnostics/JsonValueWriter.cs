using System.Collections;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Knotfall.Engine.Diagnostics;

/// <summary>
/// Writes a loose value as JSON, for the logs the game writes line by line (the sim's trace, the
/// analytics file): numbers stay numbers, text stays text, lists become arrays, and maps (a
/// dictionary, or a list of key and value pairs) become objects in their own order. Values JSON
/// cannot hold are written as text instead of throwing: NaN and the infinities as "NaN",
/// "Infinity", "-Infinity", a map nested deeper than <see cref="MAX_DEPTH"/> (one that contains
/// itself) as "(nested too deeply)".
/// </summary>
public static class JsonValueWriter
{
    /// <summary>Deeper than anything the game writes; stops a map that contains itself.</summary>
    public const int MAX_DEPTH = 16;

    /// <summary>
    /// The writer settings the game's line logs share: text as it is (level names, "é"), not as
    /// \uXXXX escapes, and no validation pass (every value goes through <see cref="Write"/>).
    /// </summary>
    public static readonly JsonWriterOptions Options = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    /// <param name="decimals">Rounds fractional numbers to this many decimals (the trace's 6), or not at all when null.</param>
    public static void Write(Utf8JsonWriter json, object? value, int? decimals = null) => Write(json, value, decimals, 0);

    /// <summary>Writes an object of named values in their order.</summary>
    public static void WriteObject(Utf8JsonWriter json, IEnumerable<(string Key, object? Value)> fields, int? decimals = null)
        => WriteFields(json, fields, decimals, 0);

    private static void Write(Utf8JsonWriter json, object? value, int? decimals, int depth)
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
            case float f: WriteNumber(json, f, decimals); break;
            case double d: WriteNumber(json, d, decimals); break;
            case Enum e: json.WriteStringValue(e.ToString()); break;
            case DateTime t: json.WriteStringValue(t.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)); break;
            case JsonElement element: element.WriteTo(json); break;
            case IEnumerable<(string Key, object? Value)> fields: WriteFields(json, fields, decimals, depth); break;
            case IEnumerable<KeyValuePair<string, object?>> map: WriteFields(json, map.Select(p => (p.Key, p.Value)), decimals, depth); break;
            case IDictionary dictionary:
                json.WriteStartObject();
                foreach (DictionaryEntry entry in dictionary)
                {
                    json.WritePropertyName(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "");
                    Write(json, entry.Value, decimals, depth + 1);
                }
                json.WriteEndObject();
                break;
            case IEnumerable list:
                json.WriteStartArray();
                foreach (var item in list) Write(json, item, decimals, depth + 1);
                json.WriteEndArray();
                break;
            default: json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    private static void WriteFields(Utf8JsonWriter json, IEnumerable<(string Key, object? Value)> fields, int? decimals, int depth)
    {
        json.WriteStartObject();
        foreach (var (key, item) in fields)
        {
            json.WritePropertyName(key);
            Write(json, item, decimals, depth + 1);
        }
        json.WriteEndObject();
    }

    private static void WriteNumber(Utf8JsonWriter json, float value, int? decimals)
    {
        // Rounded through double, as a float's shortest text would not survive rounding.
        if (decimals is not null) WriteNumber(json, (double)value, decimals);
        else if (float.IsFinite(value)) json.WriteNumberValue(value);
        else json.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
    }

    private static void WriteNumber(Utf8JsonWriter json, double value, int? decimals)
    {
        if (!double.IsFinite(value)) json.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
        else json.WriteNumberValue(decimals is { } n ? Math.Round(value, n) : value);
    }
}
