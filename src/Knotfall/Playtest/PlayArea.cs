using System.Numerics;
using Knotfall.Game.Flow;

namespace Knotfall.Playtest;

/// <summary>
/// Where tiles may be: the game's view (the main camera over the 9:16 screen) and, at its top,
/// the HUD band that the level label, the phase counter, the settings button and the gems cover.
/// </summary>
public static class PlayArea
{
    /// <summary>The HUD's lowest edge in layout units from the top of the 1080 × 1920 screen: the phase counter's pill (200 down, 76 tall).</summary>
    public const float HUD_LAYOUT_BOTTOM = 276f;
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

    /// <summary>World height of the HUD band's lower edge: no tile may reach above it.</summary>
    public static float HudBandBottom => View.Max.Y - HUD_LAYOUT_BOTTOM / LAYOUT_HEIGHT * 2f * MainLevelScene.CAMERA_SIZE;
}
