/*
 * Opens the settings panel in a ScreensRig, clicks its buttons by name, and checks the effect on
 * stored settings, the audio and haptics switches, engine time and the useless-click count. Tests
 * that start from OpenPanel get a rig whose two settings were chosen beforehand and whose panel is
 * already open, so the game is paused when they begin. The events watched here are static and
 * outlive a rig, so each handler is taken off again in a finally block.
 */
using Knotfall.Game.Feedback;
using Knotfall.Game.Flow;
using Knotfall.Game.UI;

namespace Knotfall.Game.Tests.UI;

public sealed class SettingsPanelTests
{
    private static (ScreensRig Rig, SettingsPanel Panel) OpenPanel(bool sound = true, bool haptics = true)
    {
        // Both settings go in through the prepare callback, 1 for on and 0 for off, so the panel
        // opens on known values.
        var rig = new ScreensRig(prepare: store =>
        {
            store.SetInt(GameData.MUSIC_SETTING_KEY, sound ? 1 : 0);
            store.SetInt(GameData.HAPTICS_SETTING_KEY, haptics ? 1 : 0);
        });
        rig.Tick();
        rig.Click("settings");
        return (rig, rig.Find<SettingsPanel>()!);
    }

    /// <summary>
    /// The order is sound on, sound off, vibration on, vibration off; sound off with vibration on
    /// reads false, true, true, false.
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
        // Null means the event was never raised, which the comparisons below tell apart from a
        // false that was heard.
        bool? music = null;
        void Count() => changes++;
        // The music switch can only be written; what it was set to is what its event carries.
        void Heard(bool value) => music = value;
        SettingsPanel.OnAudioChanged += Count;
        MusicManager.OnSettingChanged += Heard;
        try
        {
            rig.Click("sound");
            Assert.Equal((false, false, (bool?)false), (GameData.MusicSetting, AudioManager.IsEnabled, music));
            // The fallback of -1 separates a stored 0 from a key that was never written.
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
        Assert.Equal(2, changes);
    }

    [Fact]
    public void Flipping_vibration_stores_it_and_switches_the_haptics_facility()
    {
        var (rig, panel) = OpenPanel(haptics: true);
        rig.Click("haptics");
        Assert.Equal((false, false, 0), (GameData.HapticsSetting, rig.Engine.Haptics.Enabled, rig.Store.GetInt(GameData.HAPTICS_SETTING_KEY, -1)));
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
        // At 60 ticks a second this is half a second, so the 0.4 below leaves room for rounding,
        // while scaled time must not move at all.
        rig.Tick(30);
        Assert.Equal(scaled, rig.Engine.Time.Time);
        Assert.True(rig.Engine.Time.UnscaledTime > unscaled + 0.4f);
    }

    [Fact]
    public void Restart_announces_itself_and_the_reloaded_level_runs_at_full_speed()
    {
        var (rig, _) = OpenPanel();
        // Read after the panel is open, so loads made while setting up the rig do not count
        // towards the one expected.
        var loads = rig.Engine.Scenes.LoadCount;
        var restarted = 0;
        void Count() => restarted++;
        GameManager.OnLevelRestarted += Count;
        try { rig.Click("restart"); }
        finally { GameManager.OnLevelRestarted -= Count; }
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
        // The count is taken before the click on "settings", so the opening click is covered too;
        // OpenPanel would already have made it.
        var before = counter.UselessClicksAmount;
        rig.Click("settings");
        rig.Click("sound");
        rig.Click("haptics");
        rig.Click("close");
        Assert.Equal(before, counter.UselessClicksAmount);
    }

    [Fact]
    public void A_press_on_the_board_while_paused_counts_as_useless()
    {
        var (rig, _) = OpenPanel();
        var counter = rig.Manager.InteractionsCounter!;
        var before = counter.UselessClicksAmount;
        // Press and release get a tick each at the same point, and together they must add one, not
        // two.
        rig.Engine.Input.SetPointer(new System.Numerics.Vector2(20, 20), held: true);
        rig.Tick();
        rig.Engine.Input.SetPointer(new System.Numerics.Vector2(20, 20), held: false);
        rig.Tick();
        Assert.Equal(before + 1, counter.UselessClicksAmount);
    }
}
