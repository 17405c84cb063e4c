using System.Numerics;
using Knotfall.Game.Flow;

namespace Knotfall.Playtest;

/// <summary>
/// Where tiles may be: the game's view (the main camera over the 9:16 screen) and, at its top,
/// the HUD band that the level label, the phase counter, the settings button and the gems cover;
/// at its bottom, above the tray, the band where reward words pop up.
/// </summary>
public static class PlayArea
{
    /// <summary>The HUD's lowest edge in layout units from the top of the 1080 × 1920 screen: the phase counter's pill (200 down, 76 tall).</summary>
    public const float HUD_LAYOUT_BOTTOM = Game.UI.ScreenTemplates.HUD_BAND_LAYOUT_BOTTOM;
    public const float LAYOUT_HEIGHT = 1920f;
    public const float ASPECT = 9f / 16f;

    public static (Vector2 Min, Vector2 Max) View
    {
        get
        {
            var halfHeight = MainLevelScene.CAMERA_SIZE;
            var halfWidth = halfHeight * ASPECT;
            var c = MainLevelScene.CameraPosition;
            return (new Vector2(c.X - halfWidth, c.Y - halfHeight), new Vector2(c.X + halfWidth, c.Y + halfHeight));
        }
    }

    /// <summary>The lowest a tile of the board should hang: the top of the tray's slots.</summary>
    public static float BoardFloor => MainLevelScene.CollectorPoint.Y + TRAY_SLOT_HALF_HEIGHT;

    /// <summary>Half the height of a tray slot's well.</summary>
    public const float TRAY_SLOT_HALF_HEIGHT = 0.49f;

    /// <summary>World height of the HUD band's lower edge: no tile may reach above it.</summary>
    public static float HudBandBottom => View.Max.Y - HUD_LAYOUT_BOTTOM / LAYOUT_HEIGHT * 2f * MainLevelScene.CAMERA_SIZE;

    /// <summary>World height of the top of the reward words' band above the tray: no tile may start below it.</summary>
    public static float RewardBandTop => View.Min.Y
        + (Game.UI.ScreenTemplates.REWARD_BAND_LAYOUT_BOTTOM + Game.UI.ScreenTemplates.REWARD_BAND_LAYOUT_HEIGHT) / LAYOUT_HEIGHT * 2f * MainLevelScene.CAMERA_SIZE;
}
