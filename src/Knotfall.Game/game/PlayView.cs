using System.Numerics;
using Knotfall.Game.Formation;
using Knotfall.Game.UI;

namespace Knotfall.Game.Flow;

/// <summary>
/// The player's screen in world units of a formation at the origin, as the game scene frames it:
/// the main camera's 9:16 view, the band at its top that the HUD covers (the level label, the
/// phase counter, the settings button, the gems), the band above the tray where reward words pop
/// up, and the tray's slots. The playtester's layout check, the content's checks and the level
/// editor all measure a board against these.
/// </summary>
public static class PlayView
{
    public const float ASPECT = 9f / 16f;
    /// <summary>The HUD's layout height: its bands are given in these units from the screen's top and bottom.</summary>
    public const float LAYOUT_HEIGHT = 1920f;
    /// <summary>Half the height of a tray slot's well.</summary>
    public const float TRAY_SLOT_HALF_HEIGHT = 0.49f;

    public static Vector2 Centre => new(MainLevelScene.CameraPosition.X, MainLevelScene.CameraPosition.Y);
    public static float HalfHeight => MainLevelScene.CAMERA_SIZE;
    public static float HalfWidth => MainLevelScene.CAMERA_SIZE * ASPECT;
    public static Vector2 Min => Centre - new Vector2(HalfWidth, HalfHeight);
    public static Vector2 Max => Centre + new Vector2(HalfWidth, HalfHeight);

    /// <summary>World height of the HUD band's lower edge (the phase counter's pill): no tile should reach above it.</summary>
    public static float HudBandBottom => Max.Y - ScreenTemplates.HUD_BAND_LAYOUT_BOTTOM / LAYOUT_HEIGHT * 2f * MainLevelScene.CAMERA_SIZE;

    /// <summary>World height of the top of the reward words' band above the tray: no tile should start below it.</summary>
    public static float RewardBandTop => Min.Y + (ScreenTemplates.REWARD_BAND_LAYOUT_BOTTOM + ScreenTemplates.REWARD_BAND_LAYOUT_HEIGHT) / LAYOUT_HEIGHT * 2f * MainLevelScene.CAMERA_SIZE;

    /// <summary>The top of the tray's slots: the lowest a tile of the board should hang.</summary>
    public static float BoardFloor => MainLevelScene.CollectorPoint.Y + TRAY_SLOT_HALF_HEIGHT;

    /// <summary>The top of the tray's panel.</summary>
    public static float TrayTop => MainLevelScene.CollectorPoint.Y + BoardTemplates.TRAY_PANEL_OFFSET_Y + BoardTemplates.TrayPanelSize.Y * 0.5f;

    /// <summary>A phase with a bar above <see cref="TopBar.FLOOR"/> slides down as it empties, so its tiles may start above the view.</summary>
    public static bool Slides(PhaseDefinition phase) => phase.Bars.Any(b => b.Y > TopBar.FLOOR + 1e-4f);

    /// <summary>A circle lies wholly inside the view.</summary>
    public static bool Inside(Vector2 centre, float radius)
        => centre.X - radius >= Min.X && centre.X + radius <= Max.X && centre.Y - radius >= Min.Y && centre.Y + radius <= Max.Y;
}
