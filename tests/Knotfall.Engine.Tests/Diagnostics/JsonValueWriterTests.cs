/*
 * Checks the JSON text written for single values, lists and maps, with or without rounding to a
 * number of decimals. The Json helper writes a value into memory and returns the text, which is
 * compared character by character, so number format and key order count as well.
 */
using System.Text;
using System.Text.Json;
using Knotfall.Engine.Diagnostics;

namespace Knotfall.Engine.Tests.Diagnostics;

public sealed class JsonValueWriterTests
{
    private static string Json(object? value, int? decimals = null)
    {
        using var buffer = new MemoryStream();
        // The writer is disposed before the buffer is read; it holds text back until then, and
        // ToArray would miss it.
        using (var json = new Utf8JsonWriter(buffer, JsonValueWriter.Options)) JsonValueWriter.Write(json, value, decimals);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// With six decimals 0.1234567891 becomes 0.123457, while 0.1f stays 0.1 and does not show the
    /// digits that widening to double would add. A list of pairs is written as an object in list
    /// order, so b stays before a.
    /// </summary>
    public static TheoryData<object?, int?, string> Values => new()
    {
        { double.NaN, null, "\"NaN\"" },
        { double.NaN, 6, "\"NaN\"" },
        { float.NegativeInfinity, 6, "\"-Infinity\"" },
        { 0.1234567891, 6, "0.123457" },
        { 0.1f, 6, "0.1" },
        { 0.1234567891, null, "0.1234567891" },
        { 7UL, null, "7" },
        { DayOfWeek.Friday, null, "\"Friday\"" },
        { "été \"x\"", null, "\"été \\\"x\\\"\"" },
        { new List<(string, object?)> { ("b", 1), ("a", new[] { 2.5, double.NaN }) }, null, "{\"b\":1,\"a\":[2.5,\"NaN\"]}" },
        { new Dictionary<string, object?> { ["z"] = null, ["y"] = true }, null, "{\"z\":null,\"y\":true}" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_keep_their_kind_and_what_json_cannot_hold_becomes_text(object? value, int? decimals, string expected)
        => Assert.Equal(expected, Json(value, decimals));

    [Fact]
    public void A_map_that_contains_itself_is_cut_off_and_the_output_stays_valid()
    {
        var map = new Dictionary<string, object?>();
        map["self"] = map;

        var text = Json(map);

        Assert.Contains("(nested too deeply)", text);
        // Parse throws on malformed text, so this line is itself the check that all brackets were
        // closed after the cut.
        using var parsed = JsonDocument.Parse(text);
    }
}
