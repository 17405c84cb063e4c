using System.Numerics;
using Knotfall.Game.Flow;

namespace Knotfall.Playtest;

/// <summary>
/// Where tiles may be: the game's view (the main camera over the 9:16 screen) and, at its top,
/// the HUD band that the level label, the phase counter, the settings button and the gems cover;
/// at its bottom, above the tray, the band where reward words pop up (the game's <see cref="PlayView"/>).
/// </summary>
public static class PlayArea
{
    /// <summary>The HUD's lowest edge in layout units from the top of the 1080 × 1920 screen: the phase counter's pill (200 down, 76 tall).</summary>
    public const float HUD_LAYOUT_BOTTOM = Game.UI.ScreenTemplates.HUD_BAND_LAYOUT_BOTTOM;
    public const float LAYOUT_HEIGHT = PlayView.LAYOUT_HEIGHT;
    public const float ASPECT = PlayView.ASPECT;

    public static (Vector2 Min, Vector2 Max) View => (PlayView.Min, PlayView.Max);

    /// <summary>The lowest a tile of the board should hang: the top of the tray's slots.</summary>
    public static float BoardFloor => PlayView.BoardFloor;

    /// <summary>Half the height of a tray slot's well.</summary>
    public const float TRAY_SLOT_HALF_HEIGHT = PlayView.TRAY_SLOT_HALF_HEIGHT;

    /// <summary>World height of the HUD band's lower edge: no tile may reach above it.</summary>
    public static float HudBandBottom => PlayView.HudBandBottom;

    /// <summary>World height of the top of the reward words' band above the tray: no tile may start below it.</summary>
    public static float RewardBandTop => PlayView.RewardBandTop;
}
