using System.Numerics;
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;
using Knotfall.Game.UI;

namespace Knotfall.Editor;

/// <summary>
/// The player's screen as the game scene frames it, in world units of a formation at the origin:
/// the view of the game's camera (9:16), the band at its top where the HUD sits, and the tray at
/// its bottom. The editor draws these over the board so that a tile under the HUD or off the
/// screen shows while it is placed. The bands are the ones the playtester's layout check uses.
/// </summary>
public static class EditorFrame
{
    public const float ASPECT = 9f / 16f;

    /// <summary>The HUD's reference height, in the layout units of its bands.</summary>
    public const float HUD_REFERENCE_HEIGHT = 1920f;

    public static Vector2 Centre => new(MainLevelScene.CameraPosition.X, MainLevelScene.CameraPosition.Y);
    public static float HalfHeight => MainLevelScene.CAMERA_SIZE;
    public static float HalfWidth => MainLevelScene.CAMERA_SIZE * ASPECT;

    public static Vector2 Min => Centre - new Vector2(HalfWidth, HalfHeight);
    public static Vector2 Max => Centre + new Vector2(HalfWidth, HalfHeight);

    /// <summary>The lower edge of the HUD band (the phase counter's pill); a tile above it (and on screen) starts under the HUD.</summary>
    public static float HudBandBottom => Max.Y - 2f * HalfHeight * ScreenTemplates.HUD_BAND_LAYOUT_BOTTOM / HUD_REFERENCE_HEIGHT;

    /// <summary>The top of the band above the tray where reward words pop up; no tile should start below it.</summary>
    public static float RewardBandTop => Min.Y
        + 2f * HalfHeight * (ScreenTemplates.REWARD_BAND_LAYOUT_BOTTOM + ScreenTemplates.REWARD_BAND_LAYOUT_HEIGHT) / HUD_REFERENCE_HEIGHT;

    /// <summary>Bars above this height slide down as the board empties (so tiles may start above the screen).</summary>
    public const float SLIDING_BAR_FLOOR = 6.5f;

    /// <summary>The tray's panel: centre and size.</summary>
    public static Vector2 TrayCentre => new(MainLevelScene.CollectorPoint.X, MainLevelScene.CollectorPoint.Y + BoardTemplates.TRAY_PANEL_OFFSET_Y);
    public static Vector2 TraySize => BoardTemplates.TrayPanelSize;
    public static float TrayTop => TrayCentre.Y + TraySize.Y * 0.5f;

    /// <summary>The radius the game gives a tile without an authored one.</summary>
    public static float DefaultRadius(EditorTile tile) => tile.Radius ?? (tile.IsGenerator ? BoardTemplates.TILE_RADIUS * PhaseTemplateBuilder.GENERATOR_RADIUS_SCALE : BoardTemplates.TILE_RADIUS);
}
