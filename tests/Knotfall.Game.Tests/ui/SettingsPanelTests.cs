/*
 * Tests the settings panel as a player uses it: its switches, volume sliders, pause, restart and
 * quit, each checked in the store, in the running audio and in what the panel shows. OpenPanel
 * writes the starting settings, ticks until the main level is up and clicks the panel open, which
 * leaves the game paused. Along and Hold turn a slider position into pointer input, one frame at a
 * time. Several tests listen to static events or set the static store, and they undo this in a
 * finally block because such state outlives the test.
 */
using System.Numerics;
using Knotfall.Engine.Audio;
using Knotfall.Engine.UI;
using Knotfall.Game.Feedback;
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;
using Knotfall.Game.Input;
using Knotfall.Game.UI;

namespace Knotfall.Game.Tests.UI;

public sealed class SettingsPanelTests
{
    /// <param name="fromStart">From the start-up scene, as a program start does: the music player is there too.</param>
    private static (ScreensRig Rig, SettingsPanel Panel) OpenPanel(bool sound = true, bool haptics = true, bool fromStart = false)
    {
        // The settings are stored while the rig is being built, so the game reads them as it
        // starts.
        var rig = new ScreensRig(fromStart ? StartupScene.NAME : MainLevelScene.NAME, prepare: store =>
        {
            store.SetInt(GameData.MUSIC_SETTING_KEY, sound ? 1 : 0);
            store.SetInt(GameData.HAPTICS_SETTING_KEY, haptics ? 1 : 0);
            store.SetInt(Knotfall.Game.Platform.PrivacyManager.ANALYTICS_CONSENT_KEY, 0);
        });
        // From the start-up scene it takes further ticks to reach the main level, so the loop
        // below goes on until both the scene and its GameManager are there. It has no limit: a
        // start that never gets that far would hang the test.
        rig.Tick();
        while (rig.SceneName != MainLevelScene.NAME || GameManager.Instance is null) rig.Tick();
        // One more tick after the manager appears, before the HUD is clicked.
        rig.Tick();
        rig.Click("settings");
        return (rig, rig.Find<SettingsPanel>()!);
    }

    /// <summary>
    /// The order is sound on, sound off, haptics on, haptics off, and the tests compare by
    /// position. Sound off with haptics on reads false, true, true, false.
    /// </summary>
    private static bool[] Icons(SettingsPanel p) =>
        [p.soundOnIcon!.ActiveSelf, p.soundOffIcon!.ActiveSelf, p.hapticsOnIcon!.ActiveSelf, p.hapticsOffIcon!.ActiveSelf];

    [Fact]
    public void Opening_with_sound_off_and_vibration_on_shows_those_two_icons_only()
    {
        var (_, panel) = OpenPanel(sound: false, haptics: true);
        Assert.Equal([false, true, true, false], Icons(panel));
    }

    [Fact]
    public void Flipping_sound_silences_effects_and_music_and_twice_puts_everything_back()
    {
        var (rig, panel) = OpenPanel();
        var before = Icons(panel);
        var changes = 0;
        // Stays null until the event arrives, so comparing with false proves both that the event
        // was raised and what it carried.
        bool? music = null;
        void Count() => changes++;
        // The music switch can only be written; what it was set to is what its event carries.
        void Heard(bool value) => music = value;
        // These events are static, so a handler left in place would go on counting in later tests.
        // The finally block removes both even when a check fails.
        SettingsPanel.OnAudioChanged += Count;
        MusicManager.OnSettingChanged += Heard;
        try
        {
            rig.Click("sound");
            Assert.Equal((false, false, (bool?)false), (GameData.MusicSetting, AudioManager.IsEnabled, music));
            // The default of -1 tells a stored 0 from a key that was never written.
            Assert.Equal(0, rig.Store.GetInt(GameData.MUSIC_SETTING_KEY, -1));
            rig.Click("sound");
        }
        finally
        {
            SettingsPanel.OnAudioChanged -= Count;
            MusicManager.OnSettingChanged -= Heard;
        }
        Assert.Equal((true, true, (bool?)true), (GameData.MusicSetting, AudioManager.IsEnabled, music));
        Assert.Equal(before, Icons(panel));
        // Two flips raise the event exactly twice, once each.
        Assert.Equal(2, changes);
    }

    [Fact]
    public void Flipping_vibration_stores_it_and_switches_the_haptics_facility()
    {
        var (rig, panel) = OpenPanel(haptics: true);
        rig.Click("haptics");
        Assert.Equal((false, false, 0), (GameData.HapticsSetting, rig.Engine.Haptics.Enabled, rig.Store.GetInt(GameData.HAPTICS_SETTING_KEY, -1)));
        // Only the haptics pair swaps. The sound pair stays as it was.
        Assert.Equal([true, false, false, true], Icons(panel));
    }

    [Fact]
    public void Closing_resumes_with_the_fixed_step_back_at_0_02_and_removes_the_panel()
    {
        var (rig, panel) = OpenPanel();
        rig.Click("close");
        Assert.Equal((1f, 0.02f), (rig.Engine.Time.TimeScale, rig.Engine.Time.FixedDeltaTime));
        Assert.True(panel.GameObject.IsDestroyed);
    }

    [Fact]
    public void The_pause_stops_scaled_time_while_the_unscaled_clock_goes_on()
    {
        var (rig, _) = OpenPanel();
        var (scaled, unscaled) = (rig.Engine.Time.Time, rig.Engine.Time.UnscaledTime);
        // Thirty ticks must add over 0.4 s to the unscaled clock, about 13 ms a tick, while the
        // scaled clock must not move at all.
        rig.Tick(30);
        Assert.Equal(scaled, rig.Engine.Time.Time);
        Assert.True(rig.Engine.Time.UnscaledTime > unscaled + 0.4f);
    }

    [Fact]
    public void Restart_announces_itself_and_the_reloaded_level_runs_at_full_speed()
    {
        var (rig, _) = OpenPanel();
        var loads = rig.Engine.Scenes.LoadCount;
        var restarted = 0;
        void Count() => restarted++;
        GameManager.OnLevelRestarted += Count;
        try { rig.Click("restart"); }
        finally { GameManager.OnLevelRestarted -= Count; }
        // No separate tick is run after the click, so the reload must be complete by the time
        // Click returns.
        Assert.Equal((1, loads + 1), (restarted, rig.Engine.Scenes.LoadCount));
        Assert.Equal((1f, 0.02f), (rig.Engine.Time.TimeScale, rig.Engine.Time.FixedDeltaTime));
        Assert.Null(rig.Find<SettingsPanel>());
    }

    [Fact]
    public void Opening_toggling_sound_and_closing_leave_the_useless_click_count_unchanged()
    {
        using var rig = new ScreensRig();
        rig.Tick();
        var counter = rig.Manager.InteractionsCounter!;
        var before = counter.UselessClicksAmount;
        rig.Click("settings");
        rig.Click("sound");
        rig.Click("haptics");
        rig.Click("close");
        // Four presses, each on a control, must leave the count alone, including the one that
        // opens the panel and the one that closes it.
        Assert.Equal(before, counter.UselessClicksAmount);
    }

    [Fact]
    public void A_press_on_the_board_while_paused_counts_as_useless()
    {
        var (rig, _) = OpenPanel();
        var counter = rig.Manager.InteractionsCounter!;
        var before = counter.UselessClicksAmount;
        // Press and release each get their own tick, and together they must count once, not twice.
        rig.Engine.Input.SetPointer(new System.Numerics.Vector2(20, 20), held: true);
        rig.Tick();
        rig.Engine.Input.SetPointer(new System.Numerics.Vector2(20, 20), held: false);
        rig.Tick();
        Assert.Equal(before + 1, counter.UselessClicksAmount);
    }

    /// <summary>The screen point at <paramref name="fraction"/> of the way along the slider's groove.</summary>
    private static Vector2 Along(VolumeSlider slider, float fraction)
    {
        // Fraction 0 is the groove's left end and 1 its right, at mid height. For a groove from x
        // = 100 to x = 300, a fraction of 0.25 gives x = 150.
        var (min, max) = slider.groove!.ScreenRect;
        return new Vector2(min.X + (max.X - min.X) * fraction, (min.Y + max.Y) * 0.5f);
    }

    private static void Hold(ScreensRig rig, Vector2 at, bool held)
    {
        // Each call is one frame of input, so a drag is a run of held calls and a release is one
        // call with held false.
        rig.Engine.Input.SetPointer(at, held);
        rig.Tick();
    }

    [Fact]
    public void A_volume_follows_its_knob_the_music_at_once_and_is_stored_when_let_go()
    {
        // Starts from the start-up scene because the test needs MusicManager.Instance, which comes
        // with that way of starting.
        var (rig, panel) = OpenPanel(fromStart: true);
        var audio = (RecordingAudioBackend)rig.Engine.Audio;
        var music = MusicManager.Instance!.music!;
        Assert.Equal((100, 100, "100"), (panel.musicSlider!.Value, panel.effectsSlider!.Value, panel.musicSlider.valueLabel!.Text));

        // Pressed at 80 %, dragged to 25 %: the music follows, the store waits for the release.
        Hold(rig, Along(panel.musicSlider, 0.8f), held: true);
        Hold(rig, Along(panel.musicSlider, 0.25f), held: true);
        // The slider and the music are at 25 while GameData still reads 100, which shows that
        // nothing is stored during the drag.
        Assert.Equal((25, FeedbackObjects.MUSIC_VOLUME * 0.25f, 100), (panel.musicSlider.Value, music.Volume, GameData.MusicVolume));
        // Let go at the same point, so the stored 25 comes from the release and not from more
        // movement.
        Hold(rig, Along(panel.musicSlider, 0.25f), held: false);
        Assert.Equal((25, "25"), (rig.Store.GetInt(GameData.MUSIC_VOLUME_KEY, -1), panel.musicSlider.valueLabel.Text));

        // The effects let go at 40 % play a sample at that volume; at 0 they are off.
        rig.TapScreen(Along(panel.effectsSlider, 0.4f));
        // The sample is the last sound played after the tap, so nothing else may play between the
        // tap and this line.
        var sample = audio.Played[^1];
        Assert.Equal((40, AudioManager.Instance!.tileHitBottom.volume * 0.4f), (rig.Store.GetInt(GameData.EFFECTS_VOLUME_KEY, -1), sample.Volume), new VolumeComparer());
        rig.TapScreen(Along(panel.effectsSlider, 0f));
        // Counted after the tap at 0, so the refused-rope sound asked for next must leave the
        // number as it is.
        var played = audio.Played.Count;
        AudioManager.Instance.PlayRopeRefusedAudio();
        Assert.Equal((0, "Off", played), (GameData.EffectsVolume, panel.effectsSlider.valueLabel!.Text, audio.Played.Count));

        // The music at 0 stops, whatever the switch says; back above 0, it plays again.
        rig.TapScreen(Along(panel.musicSlider, 0f));
        // The sound switch is still on here, so it is the volume of 0 alone that stops the music.
        Assert.False(music.Enabled);
        rig.TapScreen(Along(panel.musicSlider, 0.5f));
        Assert.True(music.Enabled);
    }

    /// <summary>
    /// Compares the stored number exactly and the volume to within 0.0001, since the product of
    /// floats may differ in its last digits. The hash uses the number alone, so that pairs equal
    /// within the tolerance also hash alike.
    /// </summary>
    private sealed class VolumeComparer : IEqualityComparer<(int, float)>
    {
        public bool Equals((int, float) a, (int, float) b) => a.Item1 == b.Item1 && MathF.Abs(a.Item2 - b.Item2) < 1e-4f;
        public int GetHashCode((int, float) v) => v.Item1;
    }

    [Fact]
    public void A_volume_raised_while_all_sound_is_off_switches_the_sound_on_and_counts_as_one_good_press()
    {
        var (rig, panel) = OpenPanel(sound: false);
        // The volume is still 100 here, so the muted colour follows from the switch and not from
        // the slider's value.
        Assert.Equal(VolumeSlider.MutedFill, panel.musicSlider!.fillFace!.Color);
        var counter = rig.Manager.InteractionsCounter!;
        var before = counter.UselessClicksAmount;

        rig.TapScreen(Along(panel.musicSlider, 0.6f));
        // One tap at 60 % turns on both the music setting and the effects, and stores the volume
        // as well.
        Assert.Equal((true, true, 60), (GameData.MusicSetting, AudioManager.IsEnabled, GameData.MusicVolume));
        Assert.Equal([true, false], [panel.soundOnIcon!.ActiveSelf, panel.soundOffIcon!.ActiveSelf]);
        Assert.Equal(VolumeSlider.PlayingFill, panel.musicSlider.fillFace.Color);
        Assert.Equal(before, counter.UselessClicksAmount);
    }

    /// <summary>What the store held (null: the key is missing) and what the game reads.</summary>
    [Theory]
    [InlineData(null, null, null, true, 100, 100)]    // a fresh store
    [InlineData(0, null, null, false, 100, 100)]      // an older game's store, sound switched off: it stays off
    [InlineData(1, 30, 0, true, 30, 0)]
    [InlineData(2, 150, -5, true, 100, 0)]            // out of range: the nearest end
    public void The_sound_switch_keeps_its_meaning_and_the_volumes_read_as_whole_numbers_from_0_to_100(
        int? switchStored, int? musicStored, int? effectsStored, bool soundOn, int music, int effects)
    {
        // Only the values given are written, so a null case leaves its key truly missing and tests
        // the default. A stored switch of 2 still reads as on, 150 reads as 100 and -5 as 0.
        var store = Knotfall.Engine.Storage.PreferenceStore.InMemory();
        if (switchStored is { } s) store.SetInt(GameData.MUSIC_SETTING_KEY, s);
        if (musicStored is { } m) store.SetInt(GameData.MUSIC_VOLUME_KEY, m);
        if (effectsStored is { } e) store.SetInt(GameData.EFFECTS_VOLUME_KEY, e);
        // GameData reads from one static store, so the finally block clears it again for the tests
        // that follow.
        GameData.Store = store;
        try { Assert.Equal((soundOn, music, effects), (GameData.MusicSetting, GameData.MusicVolume, GameData.EffectsVolume)); }
        finally { GameData.Store = null!; }
    }

    [Fact]
    public void A_drag_along_a_slider_over_the_board_cuts_no_rope_under_it()
    {
        // One long rope down the middle of the view, under every row of the panel.
        var phase = new PhaseDefinition([new("bar", 6f, [new("p", 0f, 0f)])], [new("t", 0f, -4f) { Color = "red" }], [new("rope", new("p", null), new("t", null))]);
        using var board = new BoardFixture(phase);
        // The panel is placed straight over a bare board without a HUD, so the rope hangs directly
        // beneath the slider.
        var panel = board.Engine.Instantiate(PopupTemplates.SettingsPanel, Vector3.Zero, Quaternion.Identity).GetComponent<SettingsPanel>()!;
        board.Tick();
        var cuts = 0;
        void Count() => cuts++;
        InputHandler.OnRopeCut += Count;
        try
        {
            // Eleven held frames go from 0 to 1 in tenths, so the pointer passes over the middle
            // of the groove, where the rope hangs.
            for (var k = 0; k <= 10; k++)
            {
                board.Engine.Input.SetPointer(Along(panel.musicSlider!, k / 10f), held: true);
                board.Tick();
            }
            board.Engine.Input.SetPointer(board.Engine.Input.PointerPosition, held: false);
            board.Tick();
        }
        finally { InputHandler.OnRopeCut -= Count; }
        // The value of 100 proves that the slider did take the drag. Without it, a drag that
        // missed everything would also cut nothing.
        Assert.Equal((0, 1, 100), (cuts, board.Formation.AllRopes.Count, panel.musicSlider!.Value));
    }

    [Fact]
    public void Quit_asks_the_game_to_close_and_the_shake_switch_says_what_it_does()
    {
        var (rig, panel) = OpenPanel();
        var labels = panel.GameObject.GetComponentsInChildren<UIText>().Select(t => t.Text).ToList();
        Assert.Contains(PopupTemplates.SCREEN_SHAKE_LABEL, labels);
        Assert.DoesNotContain("Vibration", labels);
        // Checked before the click, so that the request found afterwards can only come from the
        // button.
        Assert.False(rig.Engine.QuitRequested);
        rig.Click("quit");
        Assert.True(rig.Engine.QuitRequested);
    }
}
