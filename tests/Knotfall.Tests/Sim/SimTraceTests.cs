/*
 * Compares one formatted trace line with its exact JSON text, pinning key order and rounding.
 */
using System.Text.Json;
using Knotfall.Sim;

namespace Knotfall.Tests.Sim;

public sealed class SimTraceTests
{
    [Fact]
    public void A_line_puts_time_frame_and_event_first_rounds_to_a_millionth_and_survives_nan()
    {
        var line = SimTrace.Format(1.0 / 3, 20, "Probe", [("x", 2.0 / 3), ("speed", float.NaN), ("at", new List<object?> { 1, null })]);

        Assert.Equal("""{"t":0.333333,"frame":20,"event":"Probe","x":0.666667,"speed":"NaN","at":[1,null]}""", line);
        // JSON has no NaN number, so it must be written as a string.
        using var _ = JsonDocument.Parse(line);
    }
}
