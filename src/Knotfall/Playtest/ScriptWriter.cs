/*
 * Turns a sequence of sim actions into JSON text in one pass: Write chooses each action's fields
 * by its type, and P and N format the points and numbers.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Knotfall.Sim;

namespace Knotfall.Playtest;

/// <summary>Writes moves as a sim script, one action a line, with times and points that read back to the same values.</summary>
public static class ScriptWriter
{
    public static string Write(IEnumerable<SimAction> moves)
    {
        var text = new StringBuilder("{\"actions\": [\n");
        var first = true;
        foreach (var move in moves)
        {
            if (!first) text.Append(",\n");
            first = false;
            text.Append("  {\"at\": ").Append(N(move.At)).Append(", ");
            // A release with a point is matched first, so the bare arm gets only a null Point and
            // writes true. A type with no arm, such as ButtonAction, throws, and no text is
            // returned.
            text.Append(move switch
            {
                CutAction cut => $"\"cut\": \"{System.Text.Json.JsonEncodedText.Encode(cut.RopeId)}\"",
                SwipeAction swipe => $"\"swipe\": [{string.Join(", ", swipe.Points.Select(P))}], \"seconds\": {N(swipe.Seconds)}",
                PressAction press => $"\"press\": {P(press.Point)}",
                ReleaseAction { Point: { } at } => $"\"release\": {P(at)}",
                ReleaseAction => "\"release\": true",
                _ => throw new ArgumentException($"cannot write {move.GetType().Name} in a script"),
            });
            text.Append('}');
        }
        return text.Append("\n]}\n").ToString();
    }

    private static string P(Vector2 p) => $"[{N(p.X)}, {N(p.Y)}]";

    private static string N(double v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Kept apart from the double overload: widened to double, 0.1f would print as
    /// 0.10000000149011612.
    /// </summary>
    private static string N(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
