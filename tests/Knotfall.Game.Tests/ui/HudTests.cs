/*
 * Checks what the player sees and presses during a level: the counters and labels at the top, the
 * settings button, and the Esc, F7, F8 and F11 keys. Each test builds its own ScreensRig, and the
 * first Tick is what starts the level. Tests that leave it out, or press before it, do so to see
 * the state before the start. Some displays are found in the scene, while others are built by hand
 * on new objects to control which parts they have.
 */
using Knotfall.Engine.Animation;
using Knotfall.Engine.Input;
using Knotfall.Engine.UI;
using Knotfall.Game.Flow;
using Knotfall.Game.UI;

namespace Knotfall.Game.Tests.UI;

public sealed class HudTests
{
    [Fact]
    public void The_phase_counter_of_a_one_phase_level_is_written_and_then_destroyed_at_the_end_of_the_start_frame()
    {
        using var rig = new ScreensRig();
        // The counter is fetched before the tick because that tick destroys it; the reference kept
        // here still allows its last text to be read.
        var counter = rig.Find<UI_PhaseDisplayer>()!;
        rig.Tick();
        Assert.True(counter.GameObject.IsDestroyed);
        Assert.Equal("1 of 1", counter.label!.Text);
    }

    [Fact]
    public void The_phase_counter_of_a_three_phase_level_reads_1_2_and_3_of_3()
    {
        using var rig = new ScreensRig(finished: ScreensRig.THREE_PHASE_LEVEL_FINISHED);
        var counter = rig.Find<UI_PhaseDisplayer>()!;
        rig.Tick();
        // The texts are copied into the list as the phases pass, since the one label is
        // overwritten each time. Two clears leave the level in its third phase, still unfinished.
        var seen = new List<string> { counter.label!.Text };
        rig.ClearPhase();
        seen.Add(counter.label.Text);
        rig.ClearPhase();
        seen.Add(counter.label.Text);
        Assert.Equal(["1 of 3", "2 of 3", "3 of 3"], seen);
        Assert.False(counter.GameObject.IsDestroyed);
    }

    /// <summary>
    /// The level number is the finished count plus one, so 39 gives "Level 40", the last one shown
    /// under that prefix.
    /// </summary>
    [Theory]
    [InlineData(0, "Level 1")]
    [InlineData(9, "Level 10")]
    [InlineData(39, "Level 40")]
    // Past the opening list the label names the encore: level 2147483647 is the rotation's third
    // board, (2147483647 - 41) mod 14 + 1; a count held at its largest (not wrapped round) plays
    // the board after it again and again, and says so.
    [InlineData(int.MaxValue - 1, "Encore 3")]
    [InlineData(int.MaxValue, "Encore 4")]
    public void The_level_label_shows_the_prefix_and_the_one_based_number(int finished, string expected)
    {
        using var rig = new ScreensRig(finished: finished);
        rig.Tick();
        Assert.Equal(expected, rig.Find<UI_LevelDisplayer>()!.label!.Text);
    }

    [Fact]
    public void The_currency_label_shows_the_total_and_follows_every_write()
    {
        using var rig = new ScreensRig(prepare: store => store.SetInt(GameData.TOTAL_PLAYER_CURRENCY, 12));
        rig.Tick();
        var label = rig.Find<UI_CurrencyDisplayer>()!.label!;
        Assert.Equal("12", label.Text);
        // No tick follows the write, so the label must change with the write itself and not on a
        // later frame. The number is written without separators.
        GameData.TotalPlayerCurrency = 1234567;
        Assert.Equal("1234567", label.Text);
    }

    [Fact]
    public void A_currency_label_without_its_text_logs_the_error_with_its_name_and_writes_nothing()
    {
        using var rig = new ScreensRig();
        // This displayer is added without a label. The error must carry the object's name, so
        // "Purse" can be told apart from the scene's own currency display.
        var displayer = rig.Engine.CreateObject("Purse").AddComponent<UI_CurrencyDisplayer>();
        rig.Tick();
        Assert.Contains("No text mesh assigned on Purse", rig.Log);
        Assert.Null(displayer.label);
    }

    /// <summary>
    /// Values below zero are shown as 0, so -5 and 0 read the same.
    /// </summary>
    [Theory]
    [InlineData(-5, "0")]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    public void The_moves_counters_show_0_for_none_left(int value, string expected)
    {
        using var rig = new ScreensRig();
        var plainObject = rig.Engine.CreateObject("Moves");
        var plainText = plainObject.AddComponent<UIText>();
        // The plain counter is given no label and must find the text on its own object, so the
        // text is added before it. The pulsing one gets its label and animator through its fields.
        var plain = plainObject.AddComponent<RemainingMovesDisplayer>();
        var pulsing = rig.Engine.CreateObject("MovesPulse").AddComponent<UIMovesRemainingDisplayer>();
        pulsing.label = pulsing.GameObject.AddComponent<UIText>();
        pulsing.animator = pulsing.GameObject.AddComponent<Animator>();

        plain.UpdateText(value);
        pulsing.UpdateText(value);

        Assert.Equal((expected, expected), (plainText.Text, pulsing.label.Text));
        // The pulse is triggered for each of the three values, 0 and below included.
        Assert.True(pulsing.animator.IsTriggerSet("Effect"));
    }

    [Fact]
    public void At_the_level_start_the_plain_moves_counter_reads_0()
    {
        using var rig = new ScreensRig();
        var label = rig.Engine.CreateObject("Moves").AddComponent<UIText>();
        // UpdateText is not called here, so the 0 has to be written by the counter's own start.
        label.GameObject.AddComponent<RemainingMovesDisplayer>();
        rig.Tick();
        Assert.Equal("0", label.Text);
    }

    [Fact]
    public void Two_presses_of_the_settings_button_open_one_panel_and_pause_time_and_physics()
    {
        using var rig = new ScreensRig();
        rig.Tick();
        rig.Click("settings");
        // The second press comes while the panel is open and must not add another. Both the time
        // scale and the fixed step are then 0.
        rig.Click("settings");
        Assert.Single(rig.Engine.Scenes.Active.FindAll<SettingsPanel>());
        Assert.Equal((0f, 0f), (rig.Engine.Time.TimeScale, rig.Engine.Time.FixedDeltaTime));
    }

    [Fact]
    public void The_settings_button_before_the_level_has_started_neither_pauses_nor_opens_a_panel()
    {
        using var rig = new ScreensRig();
        // The press comes before the first tick, so the level has not started. The tick after it
        // would reveal a panel opened late.
        rig.Find<GameCanvas>()!.SettingsButtonPressed();
        rig.Tick();
        Assert.Null(rig.Find<SettingsPanel>());
        Assert.Equal((1f, 0.02f), (rig.Engine.Time.TimeScale, rig.Engine.Time.FixedDeltaTime));
    }

    [Fact]
    public void Esc_opens_the_panel_and_closes_it_and_a_lost_focus_opens_it()
    {
        using var rig = new ScreensRig();
        rig.Tick();
        rig.PressKey(Key.Escape);
        Assert.NotNull(rig.Find<SettingsPanel>());
        // The same key closes the panel it opened, and closing sets time running again.
        rig.PressKey(Key.Escape);
        Assert.Null(rig.Find<SettingsPanel>());
        Assert.Equal(1f, rig.Engine.Time.TimeScale);

        // The panel is closed at this point, so the one found after the tick comes from the lost
        // focus alone.
        rig.Find<GameCanvas>()!.OnFocusLost();
        rig.Tick();
        Assert.NotNull(rig.Find<SettingsPanel>());
    }

    [Fact]
    public void F11_switches_full_screen_on_and_off()
    {
        using var rig = new ScreensRig();
        rig.PressKey(Key.F11);
        // The state between the two presses is kept, because the second press undoes it.
        var on = rig.Engine.Screen.FullScreen;
        rig.PressKey(Key.F11);
        Assert.Equal((true, false), (on, rig.Engine.Screen.FullScreen));
    }

    /// <summary>
    /// F8 is pressed twice but one offer is expected, so a second press must not stack another.
    /// Outside the development build both keys do nothing.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0)]
    [InlineData(true, 1, 1)]
    public void F7_and_f8_open_the_fail_screen_and_the_offer_only_in_the_development_build(bool dev, int failScreens, int offers)
    {
        using var rig = new ScreensRig(dev: dev);
        rig.Tick();
        rig.PressKey(Key.F7);
        rig.PressKey(Key.F8);
        rig.PressKey(Key.F8);
        Assert.Equal(failScreens, rig.Engine.Scenes.Active.FindAll<FailScreen>().Count);
        Assert.Equal(offers, rig.Engine.Scenes.Active.FindAll<BuyExtraCards>().Count);
    }

    [Fact]
    public void The_canvas_scale_follows_the_window()
    {
        using var rig = new ScreensRig();
        var canvas = rig.Find<GameCanvas>()!;
        rig.Engine.Screen.Size = new System.Numerics.Vector2(540, 960);
        // A 540 by 960 window gives a scale of one half, read right after the resize with no frame
        // in between.
        Assert.Equal(0.5f, canvas.scaleFactor, 5);
    }
}
