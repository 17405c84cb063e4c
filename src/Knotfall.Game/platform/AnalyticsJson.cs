using System.Globalization;
using System.Text;
using System.Text.Json;
using Knotfall.Engine.Diagnostics;

namespace Knotfall.Game.Platform;

/// <summary>
/// Turns one facade call into the JSON that the analytics file and the sim trace carry:
/// <c>{"time":"…","call":"OnGameFinished","args":{"levelComplete":true,"score":12,…}}</c>.
/// Arguments keep the order in which they were added; numbers stay numbers, text stays text.
/// Values the format cannot hold (NaN, a cycle of maps) are written as text rather than thrown
/// (<see cref="JsonValueWriter"/>, which the sim's trace uses too).
/// </summary>
public static class AnalyticsJson
{
    /// <summary>The full line for a call made at <paramref name="timeUtc"/>, without the line break.</summary>
    public static string Line(DateTime timeUtc, string call, IReadOnlyDictionary<string, object?> args)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, JsonValueWriter.Options))
        {
            json.WriteStartObject();
            json.WriteString("time", FormatTime(timeUtc));
            json.WriteString("call", call);
            json.WritePropertyName("args");
            JsonValueWriter.Write(json, args);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Only the argument object, as the sim trace shows it.</summary>
    public static string Args(IReadOnlyDictionary<string, object?> args)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, JsonValueWriter.Options))
            JsonValueWriter.Write(json, args);
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>ISO 8601 in UTC with milliseconds, e.g. 2026-03-01T09:15:02.047Z.</summary>
    public static string FormatTime(DateTime timeUtc)
        => timeUtc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
}
