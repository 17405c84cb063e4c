using System.Numerics;
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;

namespace Knotfall.Editor;

/// <summary>
/// The player's screen as the game scene frames it (<see cref="PlayView"/>), in world units of a
/// formation at the origin, with what the editor draws of it: the tray's panel. The editor draws
/// these over the board so that a tile under the HUD or off the screen shows while it is placed.
/// </summary>
public static class EditorFrame
{
    /// <summary>The HUD's reference height, in the layout units of its bands.</summary>
    public const float HUD_REFERENCE_HEIGHT = PlayView.LAYOUT_HEIGHT;

    public static Vector2 Centre => PlayView.Centre;
    public static float HalfHeight => PlayView.HalfHeight;
    public static float HalfWidth => PlayView.HalfWidth;
    public static Vector2 Min => PlayView.Min;
    public static Vector2 Max => PlayView.Max;

    /// <summary>The lower edge of the HUD band (the phase counter's pill); a tile above it (and on screen) starts under the HUD.</summary>
    public static float HudBandBottom => PlayView.HudBandBottom;

    /// <summary>The top of the band above the tray where reward words pop up; no tile should start below it.</summary>
    public static float RewardBandTop => PlayView.RewardBandTop;

    /// <summary>Bars above this height slide down as the board empties (so tiles may start above the screen).</summary>
    public const float SLIDING_BAR_FLOOR = TopBar.FLOOR;

    /// <summary>The tray's panel: centre and size.</summary>
    public static Vector2 TrayCentre => new(MainLevelScene.CollectorPoint.X, MainLevelScene.CollectorPoint.Y + BoardTemplates.TRAY_PANEL_OFFSET_Y);
    public static Vector2 TraySize => BoardTemplates.TrayPanelSize;
    public static float TrayTop => PlayView.TrayTop;

    /// <summary>The radius the game gives a tile without an authored one.</summary>
    public static float DefaultRadius(EditorTile tile) => tile.Radius ?? tile.Kind.DefaultRadius;
}
