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
/// shipped level lays its tiles out inside those bounds. And where a player can cut: only inside
/// the view and off the HUD's buttons.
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
        // Single also demands that the upper tile, at y = 2, raises no fault.
        var fault = Assert.Single(LayoutCheck.Check(Content, level).Faults);
        Assert.StartsWith("tile low at the start is in the reward words' band", fault);
    }

    [Fact]
    public void Every_shipped_level_is_laid_out_clear_of_the_hud_and_the_reward_words()
    {
        // The faults carry the level's name because the loop stops at the first level that has
        // one.
        foreach (var level in Content.LevelsByName.Values)
            Assert.Empty(LayoutCheck.Check(Content, level).Faults.Select(f => $"{level.Name}: {f}"));
    }

    // A tall board: two reds wholly above the view, a third on a long rope that reaches into it.
    private const string ABOVE_THE_VIEW = """
        {"phases": [{"bars": [{"id": "bar", "y": 12, "points": [{"id": "p1", "x": -1.2}, {"id": "p2", "x": 0}, {"id": "p3", "x": 1.2}]}],
          "tiles": [{"id": "t1", "color": "red", "x": -1.2, "y": 10.5}, {"id": "t2", "color": "red", "x": 0, "y": 10.5}, {"id": "t3", "color": "red", "x": 1.2, "y": 6.0}],
          "ropes": [{"from": "p1", "to": "t1"}, {"from": "p2", "to": "t2"}, {"from": "p3", "to": "t3"}]}]}
        """;

    [Fact]
    public void Only_ropes_that_show_can_be_cut_and_a_win_by_strokes_above_the_view_is_no_proof()
    {
        using var folder = new Knotfall.Testing.TempFolder("reach");
        File.WriteAllText(folder["above.json"], ABOVE_THE_VIEW);
        var level = ContentLoader.LoadLevelFile(folder["above.json"], Content).Value!;
        BoardView? board = null;
        PlaySession.Play(Content, level, 3, s =>
        {
            if (s.Time < 2 || s.Manager is not { } gm) return true;
            board = BoardView.Read(gm);
            return false;
        });
        var cuttable = Assert.Single(board!.Cuttable);
        Assert.Equal("r3", cuttable.Id);
        var (from, to) = board.StrokeFor(cuttable)!.Value;
        Assert.True(PlayArea.InView(from) && PlayArea.InView(to), $"the stroke {from} to {to} leaves the view");
        Assert.All(board.Buttons, b => Assert.False(PlayArea.SegmentTouchesBox(from, to, b.Min, b.Max)));
        Assert.Null(board.AsSeen().Tiles.Single(t => t.Id == "t1").Color);

        // One swipe above the view cuts all three: the game takes it, the playtester does not.
        const string SCRIPT = """{"actions": [{"at": 2.0, "swipe": [[-2, 11.25], [2, 11.25]], "seconds": 0.2}]}""";
        var (won, _, unreachable) = ReplayCheck.Play(Content, folder["above.json"], level, SCRIPT);
        Assert.True(won);
        Assert.Contains("outside the view", unreachable);
    }

    [Fact]
    public void A_stroke_over_a_hud_button_or_out_of_the_view_is_one_no_player_makes()
    {
        List<(Vector2 Min, Vector2 Max)>? buttons = null;
        PlaySession.Play(Content, Content.LevelsByName["chains"], 2, s =>
        {
            if (s.Time < 1.5 || s.Manager is not { } gm) return true;
            buttons = PlayArea.HudButtons(gm);
            return false;
        });
        Assert.NotEmpty(buttons!);
        foreach (var (min, max) in buttons!)
        {
            var middle = (min + max) / 2;
            Assert.False(PlayArea.Reachable(middle - new Vector2(0.3f, 0), middle + new Vector2(0.3f, 0), buttons));
            // Just below the button is the board's.
            Assert.True(PlayArea.Reachable(new Vector2(middle.X - 0.3f, min.Y - 0.05f), new Vector2(middle.X + 0.3f, min.Y - 0.05f), buttons));
        }
        Assert.True(PlayArea.Reachable(new Vector2(-0.3f, 5), new Vector2(0.3f, 5), buttons));
        Assert.False(PlayArea.Reachable(new Vector2(4.6f, 5), new Vector2(5.0f, 5), buttons));
        Assert.False(PlayArea.Reachable(new Vector2(0, 9.3f), new Vector2(0, 9.6f), buttons));
    }
}
