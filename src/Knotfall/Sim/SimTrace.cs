using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Knotfall.Sim;

/// <summary>
/// The trace of a run: one flat JSON object per line, <c>t</c> (seconds on the run's clock),
/// <c>frame</c> and <c>event</c> first, then the event's own fields. Field values are strings,
/// whole numbers, numbers, booleans, null, lists of these, or objects of named values (a list of
/// key and value pairs).
/// </summary>
public sealed class SimTrace
{
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private readonly TextWriter? _output;

    public SimTrace(TextWriter? output) => _output = output;

    /// <summary>The clock the lines are stamped with; the run moves it before every frame.</summary>
    public double Time { get; set; }
    public long Frame { get; set; }

    /// <summary>Writes the line; a trace with no output skips the formatting.</summary>
    public void Write(string eventName, params (string Key, object? Value)[] fields)
    {
        if (_output is not null) Emit(eventName, fields);
    }

    /// <summary>Writes the line and hands it back (the Result line also goes to stdout).</summary>
    public string Emit(string eventName, params (string Key, object? Value)[] fields)
    {
        var line = Format(Time, Frame, eventName, fields);
        _output?.WriteLine(line);
        return line;
    }

    public static string Format(double time, long frame, string eventName, IReadOnlyList<(string Key, object? Value)> fields)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteNumber("t", Math.Round(time, 6));
            json.WriteNumber("frame", frame);
            json.WriteString("event", eventName);
            foreach (var (key, value) in fields)
            {
                json.WritePropertyName(key);
                WriteValue(json, value);
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case string s: json.WriteStringValue(s); break;
            case bool b: json.WriteBooleanValue(b); break;
            case int i: json.WriteNumberValue(i); break;
            case long l: json.WriteNumberValue(l); break;
            case uint u: json.WriteNumberValue(u); break;
            case float f: json.WriteNumberValue(Math.Round((double)f, 6)); break;
            case double d: json.WriteNumberValue(Math.Round(d, 6)); break;
            case JsonElement element: element.WriteTo(json); break;
            case IReadOnlyList<(string Key, object? Value)> fields:
                json.WriteStartObject();
                foreach (var (key, item) in fields)
                {
                    json.WritePropertyName(key);
                    WriteValue(json, item);
                }
                json.WriteEndObject();
                break;
            case System.Collections.IEnumerable list:
                json.WriteStartArray();
                foreach (var item in list) WriteValue(json, item);
                json.WriteEndArray();
                break;
            default: json.WriteStringValue(value.ToString()); break;
        }
    }
}
