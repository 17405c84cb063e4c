using System.Numerics;
using Knotfall.Engine.UI;
using Knotfall.Game.Flow;
using Knotfall.Game.UI;

namespace Knotfall.Playtest;

/// <summary>
/// Where tiles may be: the game's view (the main camera over the 9:16 screen) and, at its top,
/// the HUD band that the level label, the phase counter, the settings button and the gems cover;
/// at its bottom, above the tray, the band where reward words pop up (the game's <see cref="PlayView"/>).
/// A player's strokes stay inside the view and off the HUD's buttons: what lies outside cannot be
/// touched until it shows.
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

    /// <summary>Whether a point is inside the view (its edges included).</summary>
    public static bool InView(Vector2 p)
    {
        var (min, max) = View;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }

    /// <summary>The HUD's buttons that take a press now, as world rectangles (min corner, max corner).</summary>
    public static List<(Vector2 Min, Vector2 Max)> HudButtons(GameManager gm)
    {
        var rects = new List<(Vector2, Vector2)>();
        var camera = gm.Engine.MainCamera;
        if (camera is null || gm.Engine.Scenes.Active.FindFirst<GameCanvas>() is not { } hud) return rects;
        foreach (var button in hud.GameObject.GetComponentsInChildren<UIButton>())
        {
            if (!button.Interactable || !button.IsActiveAndEnabled || button.GetComponent<UIRect>() is not { } rect) continue;
            var (min, max) = rect.ScreenRect;
            var a = camera.ScreenToWorldPoint(new Vector3(min, 0f));
            var b = camera.ScreenToWorldPoint(new Vector3(max, 0f));
            rects.Add((new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y))));
        }
        return rects;
    }

    /// <summary>
    /// Whether a straight stroke from <paramref name="from"/> to <paramref name="to"/> is one a player
    /// can make: both ends in the view (so the whole of it is) and no point of it on one of
    /// <paramref name="buttons"/>.
    /// </summary>
    public static bool Reachable(Vector2 from, Vector2 to, IReadOnlyList<(Vector2 Min, Vector2 Max)> buttons)
    {
        if (!InView(from) || !InView(to)) return false;
        foreach (var (min, max) in buttons)
            if (SegmentTouchesBox(from, to, min, max)) return false;
        return true;
    }

    /// <summary>Whether the segment meets the box (edges included).</summary>
    public static bool SegmentTouchesBox(Vector2 a, Vector2 b, Vector2 min, Vector2 max) => ClipSegment(a, b, min, max) is not null;

    /// <summary>The shares of the segment from <paramref name="a"/> to <paramref name="b"/> (0 at a, 1 at b) that lie in the box, or null when none does.</summary>
    public static (float From, float To)? ClipSegment(Vector2 a, Vector2 b, Vector2 min, Vector2 max)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        if (!Clip(-d.X, a.X - min.X) || !Clip(d.X, max.X - a.X) || !Clip(-d.Y, a.Y - min.Y) || !Clip(d.Y, max.Y - a.Y)) return null;
        return (t0, t1);

        bool Clip(float p, float q)
        {
            if (p == 0f) return q >= 0f;
            var r = q / p;
            if (p < 0f) { if (r > t1) return false; if (r > t0) t0 = r; }
            else { if (r < t0) return false; if (r < t1) t1 = r; }
            return true;
        }
    }
}
