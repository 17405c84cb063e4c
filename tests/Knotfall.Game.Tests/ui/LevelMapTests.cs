/*
 * Exercises the level map through the real screens: a ScreensRig starts the main level with a
 * chosen number of finished levels, and the tests press the same buttons, keys and pointer that a
 * player would. Started builds that rig, OpenMap opens the map from the HUD and Win plays the
 * current level to its end. Expected names and counts come from the shipped level lists, so a
 * change to those lists changes what several tests demand. Scene load counts, the time scale and
 * the rope count serve as evidence of what the map did, or did not do, to the game beneath it.
 */
using System.Numerics;
using Knotfall.Engine.UI;
using Knotfall.Game.Flow;
using Knotfall.Game.UI;
using static Knotfall.Game.Flow.Enums;

namespace Knotfall.Game.Tests.UI;

public sealed class LevelMapTests
{
    private static IReadOnlyList<LevelData> Opening => Shipped.Content.Levels.initialLevels;
    private static IReadOnlyList<LevelData> Rotation => Shipped.Content.Levels.mainRotation;

    /// <summary>
    /// The finished count and all stored values go in while the rig is being built, before any time
    /// runs. The clock then advances 1.2 s, the same span the replay tests let pass after a level
    /// loads.
    /// </summary>
    private static ScreensRig Started(int finished, Action<Knotfall.Engine.Storage.PreferenceStore>? prepare = null)
    {
        var rig = new ScreensRig(finished: finished, prepare: store =>
        {
            // No level's introduction in the way of the HUD's buttons.
            foreach (var level in Shipped.Content.LevelsByName.Keys) store.SetInt(GameData.IntroductionShownKey(level), 1);
            // Runs after the introduction keys are set, so a test can overwrite one of them with
            // its own value.
            prepare?.Invoke(store);
        });
        rig.RunFor(1.2f);
        return rig;
    }

    /// <summary>
    /// Throws when no map is found, so a test stops at the click that failed and not at a later
    /// null.
    /// </summary>
    private static LevelMap OpenMap(ScreensRig rig)
    {
        rig.Click("map");
        return rig.Find<LevelMap>() ?? throw new InvalidOperationException("the map did not open");
    }

    /// <summary>
    /// The phase count is read once, before the first phase is cleared, so the loop does not depend
    /// on what clearing does to the list. Play must be running: the half second at the end is game
    /// time.
    /// </summary>
    private static void Win(ScreensRig rig)
    {
        for (var phase = rig.Manager.Level.Phases.Count; phase > 0; phase--) rig.ClearPhase();
        rig.RunFor(0.5f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(40)]
    [InlineData(47)]
    public void The_map_lists_the_opening_levels_then_the_encores_with_what_the_player_has_done(int finished)
    {
        // Level 1 gets two stars even in the case with 0 finished, so the check on them below also
        // shows that stars are read from the store whatever the entry's state.
        using var rig = Started(finished, store => store.SetInt(GameData.LevelStarsKey(Opening[0].Name), 2));
        var map = OpenMap(rig);

        Assert.Equal(Opening.Count, map.Levels.Count);
        for (var i = 0; i < map.Levels.Count; i++)
        {
            var entry = map.Levels[i];
            // With 10 finished, indexes 0 to 9 are Finished, index 10 (level 11) is Next and the
            // rest are Locked. Once the whole opening list is finished, no level here is Next.
            var expected = i < finished ? LevelMapEntryState.Finished : i == finished ? LevelMapEntryState.Next : LevelMapEntryState.Locked;
            Assert.Equal(($"map.level.{i + 1}", $"{i + 1}", expected, i + 1), (entry.ButtonId, entry.Label, entry.State, entry.Number));
        }
        Assert.Equal(2, map.Levels[0].Stars);

        Assert.Equal(Rotation.Count, map.Encores.Count);
        Assert.Equal("Encore 1: " + LevelMap.BoardTitle(Rotation[0].Name), map.Encores[0].Label);
        // Encores are numbered from 1, so 0 matches none of them while opening levels remain. The
        // remainder wraps the count: with 40 opening levels, 47 finished gives 7 % Rotation.Count
        // + 1, which is 8 in a rotation longer than 7.
        var nextEncore = finished >= Opening.Count ? (finished - Opening.Count) % Rotation.Count + 1 : 0;
        for (var k = 1; k <= map.Encores.Count; k++)
        {
            // Next is tested first because, after a full turn of the rotation, the encore due
            // again also satisfies the Finished test.
            var expected = k == nextEncore ? LevelMapEntryState.Next : finished >= Opening.Count + k ? LevelMapEntryState.Finished : LevelMapEntryState.Locked;
            Assert.Equal(($"map.encore.{k}", expected), (map.Encores[k - 1].ButtonId, map.Encores[k - 1].State));
        }

        // It opens with the player's next level (or encore) in view.
        var nextId = finished < Opening.Count ? $"map.level.{finished + 1}" : $"map.encore.{nextEncore}";
        // A row outside the view has no button, as the scrolling test shows, so finding the button
        // proves that the row is in view.
        Assert.NotNull(rig.Engine.UI.FindButton(nextId));
    }

    [Fact]
    public void Board_names_read_as_titles_and_an_encore_keeps_its_place_and_name()
    {
        Assert.Equal("Spout welds", LevelMap.BoardTitle("spout-welds"));
        Assert.Equal("Lanterns", LevelMap.BoardTitle("lanterns"));
        Assert.Equal("Encore 12: Patchwork", LevelMap.EncoreLabel(12, new LevelData("patchwork", [])));
    }

    [Fact]
    public void The_list_scrolls_a_row_at_a_time_by_wheel_keys_and_arrows_and_stops_at_its_ends()
    {
        using var rig = Started(0);
        var map = OpenMap(rig);
        Assert.Equal(0, map.FirstVisibleLine);
        // Passes both when the button is missing and when it is there but disabled. The check on
        // map.down at the other end demands that the button exists.
        Assert.False(rig.Engine.UI.FindButton("map.up") is { Interactable: true });

        // A wheel value of -1 moves the list one line on, taking level 1's row out of view.
        rig.Engine.Input.SetExtras(false, -1f, "");
        rig.Tick();
        Assert.Equal(1, map.FirstVisibleLine);
        Assert.Null(rig.Engine.UI.FindButton("map.level.1"));
        rig.PressKey(Knotfall.Engine.Input.Key.Down);
        Assert.Equal(2, map.FirstVisibleLine);
        rig.Click("map.down");
        // An arrow click moves one row less than a full view, so the last row seen before stays
        // visible as the first one after.
        Assert.Equal(2 + LevelMap.VISIBLE_ROWS - 1, map.FirstVisibleLine);

        // More clicks than the list needs, so the surplus ones test that the position stops at the
        // last full view.
        for (var i = 0; i < 20; i++) rig.Click("map.down");
        Assert.Equal(map.LineCount - LevelMap.VISIBLE_ROWS, map.FirstVisibleLine);
        Assert.NotNull(rig.Engine.UI.FindButton($"map.encore.{Rotation.Count}"));
        Assert.False(rig.Engine.UI.FindButton("map.down")!.Interactable);

        // If Up moves one line, as Down did above, 20 presses reach the top only while LineCount -
        // VISIBLE_ROWS is at most 20. A longer list would need more presses here.
        for (var i = 0; i < 20; i++) rig.PressKey(Knotfall.Engine.Input.Key.Up);
        Assert.Equal(0, map.FirstVisibleLine);
        Assert.NotNull(rig.Engine.UI.FindButton("map.level.1"));
    }

    [Fact]
    public void A_drag_scrolls_the_list_cuts_no_rope_and_chooses_nothing()
    {
        using var rig = Started(0);
        var ropes = rig.Manager.Formation!.AllRopes.Count;
        var map = OpenMap(rig);
        var loads = rig.Engine.Scenes.LoadCount;
        // From level 1's cell upwards across the board by three rows.
        var start = rig.Engine.UI.FindButton("map.level.1")!.GetComponent<UIRect>()!.ScreenCenter;
        var pitch = LevelMapTemplatesPitch(map);
        rig.Engine.Input.SetPointer(start, held: true);
        rig.Tick();
        for (var step = 1; step <= 12; step++)
        {
            rig.Engine.Input.SetPointer(start + new Vector2(0f, pitch * 3.2f * step / 12f), held: true);
            rig.Tick();
        }
        // Released exactly where the last step ended, so letting go adds no movement of its own.
        rig.Engine.Input.SetPointer(start + new Vector2(0f, pitch * 3.2f), held: false);
        rig.Tick();

        Assert.Equal(3, map.FirstVisibleLine);
        Assert.Equal(loads, rig.Engine.Scenes.LoadCount);
        Assert.NotNull(rig.Find<LevelMap>());
        rig.Click("map.close");
        // Play goes on for a second after closing, so that a cut left over from the drag would
        // show in the rope count.
        rig.RunFor(1f);
        Assert.Equal(ropes, rig.Manager.Formation!.AllRopes.Count);
    }

    /// <summary>
    /// Multiplying by the list area's scale turns the row pitch into the screen units that the
    /// pointer uses.
    /// </summary>
    private static float LevelMapTemplatesPitch(LevelMap map) => map.rowPitch * map.listArea!.Scale;

    [Fact]
    public void A_locked_level_says_what_opens_it_and_loads_nothing()
    {
        // Two finished levels make level 3 the next one, so level 5 is locked and its hint names
        // the level just before it.
        using var rig = Started(2);
        var map = OpenMap(rig);
        var loads = rig.Engine.Scenes.LoadCount;
        rig.Click("map.level.5");
        Assert.Equal("Level 5 opens when you finish level 4.", map.hintLabel!.Text);
        // A chosen level is in place one tick after the click in the replay tests, so a wrong load
        // would show by now.
        rig.Tick();
        Assert.Equal(loads, rig.Engine.Scenes.LoadCount);
        Assert.NotNull(rig.Find<LevelMap>());
    }

    [Fact]
    public void A_replay_wins_with_its_stars_keeps_the_finished_count_and_next_level_goes_on_to_the_next_unfinished()
    {
        using var rig = Started(3);
        Assert.Equal(4, rig.Manager.Level.LevelAsInt);
        OpenMap(rig);
        rig.Click("map.level.2");
        rig.Tick();
        Assert.Equal((Opening[1].Name, 2, true), (rig.Manager.Level.Name, rig.Manager.Level.LevelAsInt, rig.Manager.IsReplay));
        Assert.Null(rig.Find<LevelMap>());
        Assert.Equal(1f, rig.Engine.Time.TimeScale);

        rig.RunFor(1.2f);
        Win(rig);
        Assert.Equal(GameState.Won, rig.Manager.State);
        // Winning level 2 again must not raise the count from 3 to 4.
        Assert.Equal(3, GameData.LevelsFinished);
        Assert.Equal(3, GameData.LevelStars(Opening[1].Name)); // no cuts at all: within any par
        Assert.NotNull(rig.Find<WinScreen>());

        rig.Click("win.next");
        rig.Tick();
        // Level 4 follows, not level 3: the next level comes from the finished count, not from the
        // level just replayed.
        Assert.Equal((Opening[3].Name, 4, false), (rig.Manager.Level.Name, rig.Manager.Level.LevelAsInt, rig.Manager.IsReplay));
    }

    [Fact]
    public void A_lost_or_restarted_replay_plays_the_same_level_again()
    {
        using var rig = Started(5);
        OpenMap(rig);
        rig.Click("map.level.2");
        rig.RunFor(1.2f);

        rig.Manager.Lose();
        // Waits slightly longer than the configured delay after a loss, so that the button for
        // trying again is there to click.
        rig.RunFor(rig.Manager.Config.DelayAfterLose + 0.1f);
        rig.Click("fail.tryAgain");
        rig.Tick();
        Assert.Equal((2, true), (rig.Manager.Level.LevelAsInt, rig.Manager.IsReplay));

        rig.RunFor(1.2f);
        rig.Click("settings");
        rig.Click("restart");
        rig.Tick();
        Assert.Equal((2, true), (rig.Manager.Level.LevelAsInt, rig.Manager.IsReplay));
        Assert.Equal(5, GameData.LevelsFinished);
    }

    [Fact]
    public void The_map_pauses_play_and_closing_it_puts_back_the_pause_it_found()
    {
        using var rig = Started(1);
        var map = OpenMap(rig);
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
        rig.PressKey(Knotfall.Engine.Input.Key.Escape);
        rig.Tick();
        Assert.Null(rig.Find<LevelMap>());
        // The one Escape press closes the map and must not also open the settings panel.
        Assert.Null(rig.Find<SettingsPanel>());
        Assert.Equal(1f, rig.Engine.Time.TimeScale);

        // From the paused settings panel: back to the panel, still paused.
        rig.Click("settings");
        rig.Click("levels");
        Assert.NotNull(rig.Find<LevelMap>());
        rig.Click("map.close");
        rig.Tick();
        Assert.Null(rig.Find<LevelMap>());
        Assert.NotNull(rig.Find<SettingsPanel>());
        // The map was opened over a game already paused, so closing it must leave the time scale
        // at 0 and not set it to 1.
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
        rig.Click("close");

        // From the win screen, whose dimmed view keeps the HUD's map button out of reach.
        Win(rig);
        rig.Click("map");
        Assert.Null(rig.Find<LevelMap>());
        rig.Click("win.levels");
        Assert.NotNull(rig.Find<LevelMap>());
        rig.Click("map.close");
        rig.Tick();
        Assert.NotNull(rig.Find<WinScreen>());
    }

    /// <summary>
    /// The label shows the level about to be played, so 18 finished gives 19. With 40 opening
    /// levels, 55 finished gives 15 % Rotation.Count + 1, which is 2 only if the rotation's length
    /// divides 14. Changing either list can therefore break these cases.
    /// </summary>
    [Theory]
    [InlineData(18, "Level 19")]   // spout-welds in the opening list
    [InlineData(40, "Encore 1")]   // the same board as the first encore
    [InlineData(41, "Encore 2")]
    [InlineData(55, "Encore 2")]   // the rotation's second turn
    public void The_level_label_names_an_encore_as_such(int finished, string label)
    {
        using var rig = Started(finished);
        Assert.Equal(label, rig.Find<UI_LevelDisplayer>()!.label!.Text);
    }
}
