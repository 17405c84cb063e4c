/*
 * Pins the JSON text that AnalyticsJson makes from call arguments and from times. Each row of
 * Values goes in as the one argument v, so the expected text is the row's JSON inside {"v":…}. Two
 * further tests cover a map that refers to itself and the time format.
 */
using Knotfall.Game.Platform;

namespace Knotfall.Game.Tests.Platform;

public sealed class AnalyticsJsonTests
{
    /// <summary>
    /// Maps are expected in insertion order, b before a, and NaN and Infinity as strings, since
    /// JSON has no number for them.
    /// </summary>
    public static TheoryData<object?, string> Values => new()
    {
        { 7, "7" },
        { 12f, "12" },
        { 12.5f, "12.5" },
        { float.NaN, "\"NaN\"" },
        { float.PositiveInfinity, "\"Infinity\"" },
        { true, "true" },
        { null, "null" },
        { "Ünïcode \"quoted\"", "\"Ünïcode \\\"quoted\\\"\"" },
        { new Dictionary<string, object> { ["b"] = 2, ["a"] = 1 }, "{\"b\":2,\"a\":1}" },
        { new List<string> { "x", "y" }, "[\"x\",\"y\"]" },
        { new Dictionary<string, int> { ["n"] = 3 }, "{\"n\":3}" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Argument_values_keep_their_json_kind(object? value, string expected)
        => Assert.Equal($"{{\"v\":{expected}}}", AnalyticsJson.Args(new Dictionary<string, object?> { ["v"] = value }));

    [Fact]
    public void A_map_that_contains_itself_is_cut_off_instead_of_overflowing()
    {
        var map = new Dictionary<string, object>();
        map["self"] = map;

        var json = AnalyticsJson.Args(new Dictionary<string, object?> { ["eventProperties"] = map });

        Assert.Contains("nested too deeply", json);
    }

    [Fact]
    public void Times_are_utc_with_milliseconds()
    {
        // Starting from local time shows a missing conversion wherever the machine's zone is not
        // UTC.
        var local = new DateTime(2026, 3, 1, 10, 15, 2, 47, DateTimeKind.Utc).ToLocalTime();
        Assert.Equal("2026-03-01T10:15:02.047Z", AnalyticsJson.FormatTime(local));
    }
}
