using System.Globalization;

namespace Knotfall.Game.UI;

/// <summary>The moves counters' text: the value, or "0" for none left (or fewer).</summary>
internal static class MovesText
{
    public static string Format(int value) => value <= 0 ? "0" : value.ToString(CultureInfo.InvariantCulture);
}
