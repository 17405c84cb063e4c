using System.Numerics;
using Knotfall.Engine.Rendering;
using Knotfall.Engine.UI;
using Knotfall.Game.Flow;
using Knotfall.Game.UI;
using Knotfall.Playtest;

namespace Knotfall.Tests.Playtest;

/// <summary>
/// The bands a board must keep clear, as the game draws them: the HUD band at the top is exactly
/// as deep as the HUD; the reward words pop up between the lowest board and the tray; and every
/// shipped level lays its tiles out inside those bounds.
/// </summary>
public sealed class PlayAreaTests
{
    private static readonly GameContent Content = ContentLoader.Load(null).Value!;

    [Fact]
    public void The_hud_band_ends_at_the_huds_lowest_edge_and_the_reward_words_sit_between_the_boards_and_the_tray()
    {
        float? hudBottom = null, rewardTop = null, rewardBottom = null, trayTop = null, bottomPiecesTop = null;
        // A level of two phases, so that the phase counter (the HUD's lowest piece) is shown.
        PlaySession.Play(Content, Content.LevelsByName["two-phases"], 3, s =>
        {
            if (s.Time < 2 || s.Manager is not { } gm) return true;
            var engine = gm.Engine;
            var camera = engine.MainCamera!;
            float WorldY(float screenY) => camera.ScreenToWorldPoint(new Vector3(0f, screenY, -camera.Transform.Position.Z)).Y;
            var hud = engine.Scenes.Active.FindFirst<GameCanvas>()!;
            foreach (var rect in hud.GameObject.GetComponentsInChildren<UIRect>())
            {
                var (min, max) = rect.ScreenRect;
                if (rect.Name == "RewardTexts")
                {
                    (rewardBottom, rewardTop) = (WorldY(min.Y), WorldY(max.Y));
                    continue;
                }
                var drawn = rect.GetComponent<UIImage>() is not null || rect.GetComponent<UIText>() is { Text.Length: > 0 };
                if (!drawn || !rect.GameObject.ActiveInHierarchy) continue;
                // The pieces held at the bottom of the view (the undo and the hint) stand beside the reward words, under every board.
                if (IsHeldAtTheBottom(rect)) bottomPiecesTop = MathF.Max(bottomPiecesTop ?? float.MinValue, WorldY(max.Y));
                else hudBottom = MathF.Min(hudBottom ?? float.MaxValue, WorldY(min.Y));
            }
            trayTop = gm.Collector!.GameObject.GetComponentsInChildren<Renderer>().Max(r => r.Bounds.Max.Y);
            return false;
        });

        Assert.Equal(PlayArea.HudBandBottom, hudBottom!.Value, 0.01f);
        Assert.Equal(PlayArea.RewardBandTop, rewardTop!.Value, 0.01f);
        Assert.True(rewardBottom > trayTop, $"the reward words (from {rewardBottom}) reach into the tray (up to {trayTop})");
        Assert.True(bottomPiecesTop <= rewardTop, $"a piece of the HUD at the bottom reaches up to {bottomPiecesTop}, over the reward words' band (up to {rewardTop})");
        var lowestTile = Content.LevelsByName.Values.SelectMany(l => l.Phases).SelectMany(p => p.Tiles).Min(t => t.Y - (t.Radius ?? 0.45f));
        Assert.True(lowestTile > rewardTop, $"a shipped tile starts at {lowestTile}, in the reward words' band");
    }

    /// <summary>Whether the rect, or a parent of it, is anchored to the bottom of the view.</summary>
    private static bool IsHeldAtTheBottom(UIRect rect)
    {
        for (var t = rect.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<UIRect>() is { AnchorMax.Y: 0f } r && r.Transform.Parent?.GameObject.GetComponent<UIRect>() is null) return true;
        return false;
    }

    [Fact]
    public void A_tile_hung_down_into_the_reward_words_band_is_a_layout_fault()
    {
        var level = new LevelData("low", [new PhaseDefinition(
            [new BarDefinition("bar", 6.5f, [new BarPointDefinition("p", 0f, 0f)])],
            [new TileDefinition("high", 0f, 2f) { Color = "red" }, new TileDefinition("low", 0f, -3.6f) { Color = "red" }],
            [new RopeDefinition("r1", new RopeEndDefinition("p", null), new RopeEndDefinition("high", null)),
             new RopeDefinition("r2", new RopeEndDefinition("high", null), new RopeEndDefinition("low", null))])]);
        var fault = Assert.Single(LayoutCheck.Check(Content, level).Faults);
        Assert.StartsWith("tile low at the start is in the reward words' band", fault);
    }

    [Fact]
    public void Every_shipped_level_is_laid_out_clear_of_the_hud_and_the_reward_words()
    {
        foreach (var level in Content.LevelsByName.Values)
            Assert.Empty(LayoutCheck.Check(Content, level).Faults.Select(f => $"{level.Name}: {f}"));
    }
}
