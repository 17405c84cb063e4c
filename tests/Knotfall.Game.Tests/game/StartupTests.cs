/*
 * Runs the start-up scene in a ScreensRig and checks which scene, stored values and engine
 * settings come out of it. The path is decided by the preference store: without a stored consent
 * answer the game waits on the consent screen, and with one it goes on to the main level in its
 * first frame. Tests that need earlier answers write them through the prepare callback, which
 * fills the store before start-up reads it. The later tests start in the level instead and cover
 * the level keys, the time scale and objects kept across a reload.
 */
using Knotfall.Engine.Input;
using Knotfall.Engine.Storage;
using Knotfall.Game.Flow;
using Knotfall.Game.Platform;
using Knotfall.Game.UI;

namespace Knotfall.Game.Tests.Flow;

public sealed class StartupTests
{
    /// <summary>
    /// The ad answer alone is enough for start-up to treat the consent step as done; the analytics
    /// key stays unset.
    /// </summary>
    private static void Consented(PreferenceStore store) => store.SetInt(PrivacyManager.AD_CONSENT_KEY, 1);

    [Fact]
    public void A_first_run_waits_on_the_consent_screen_and_play_stores_the_answers_and_loads_the_level()
    {
        using var rig = new ScreensRig(StartupScene.NAME);
        // Thirty frames with no input show that the scene does not move on by itself.
        rig.Tick(30);
        Assert.Equal(StartupScene.NAME, rig.SceneName);
        var screen = rig.Find<ConsentScreen>()!;
        Assert.True(screen.GameObject.ActiveInHierarchy);
        // It asks only about the record: the game shows no ads, and says it keeps that answer as no.
        Assert.Null(rig.Engine.UI.FindButton("consent.ads"));
        Assert.Contains(ConsentScreenTemplate.NO_ADS_NOTE, screen.GameObject.GetComponentsInChildren<Knotfall.Engine.UI.UIText>().Select(t => t.Text));

        rig.Click("consent.analytics");
        rig.Click("consent.play");
        rig.Tick();

        Assert.Equal(MainLevelScene.NAME, rig.SceneName);
        // The default of -1 tells a stored no from a missing key: the 0 for ads proves that an
        // answer was written.
        Assert.Equal((1, 0), (rig.Store.GetInt(PrivacyManager.ANALYTICS_CONSENT_KEY, -1), rig.Store.GetInt(PrivacyManager.AD_CONSENT_KEY, -1)));
    }

    [Fact]
    public void A_later_run_plays_the_fade_in_twice_on_its_first_frame_and_loads_the_level_at_once()
    {
        using var rig = new ScreensRig(StartupScene.NAME, prepare: Consented);
        var fades = 0;
        // The fades are counted while the frame renders, because by the time Tick returns the
        // level is the active scene and a search would look there.
        rig.Engine.Tick(ScreensRig.FRAME, render: () => fades = rig.Engine.Scenes.Active.FindAll<FadeCanvas>().Count);

        Assert.Equal(2, fades);
        Assert.Equal(MainLevelScene.NAME, rig.SceneName);
    }

    [Fact]
    public void Without_a_fade_template_the_start_up_only_skips_the_fade()
    {
        using var rig = new ScreensRig(StartupScene.NAME, prepare: Consented);
        rig.Find<GameInitializer>()!.FadeCanvasPrefab = null;
        // Starts at -1 so that a result of 0 also proves the render callback ran.
        var fades = -1;
        rig.Engine.Tick(ScreensRig.FRAME, render: () => fades = rig.Engine.Scenes.Active.FindAll<FadeCanvas>().Count);
        Assert.Equal((0, MainLevelScene.NAME), (fades, rig.SceneName));
    }

    [Fact]
    public void The_consent_screen_hides_itself_before_it_is_drawn_when_the_answers_are_stored()
    {
        using var rig = new ScreensRig(StartupScene.NAME, prepare: Consented);
        var screen = rig.Find<ConsentScreen>()!;
        // Left null until the frame renders; Assert.False rejects null, so a callback that never
        // ran fails the test as well.
        bool? shownAtRender = null;
        rig.Engine.Tick(ScreensRig.FRAME, render: () => shownAtRender = screen.GameObject.ActiveInHierarchy);
        Assert.False(shownAtRender);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void Start_game_bools_starts_the_game_whatever_the_answers(bool analytics, bool ads)
    {
        using var rig = new ScreensRig(StartupScene.NAME);
        rig.Tick();
        rig.Find<GameInitializer>()!.StartGameBools(analytics, ads);
        rig.Tick();
        Assert.Equal(MainLevelScene.NAME, rig.SceneName);
        // Starting this way stores nothing under the analytics key, even when the answer passed in
        // is true.
        Assert.False(rig.Store.HasKey(PrivacyManager.ANALYTICS_CONSENT_KEY));
    }

    [Fact]
    public void Skipping_the_consent_step_starts_the_game_and_a_notification_after_the_load_does_nothing()
    {
        using var rig = new ScreensRig(StartupScene.NAME);
        rig.Tick();
        PrivacyManager.Skip();
        rig.Tick(2);
        // The scene name cannot reveal a second load, since loading the level again leaves the
        // same name. The load count can.
        var loads = rig.Engine.Scenes.LoadCount;
        PrivacyScreenBehaviour.RaisePlayPressed();
        rig.Tick(2);
        Assert.Equal((MainLevelScene.NAME, loads), (rig.SceneName, rig.Engine.Scenes.LoadCount));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_development_build_clears_the_store_at_start_and_a_player_build_keeps_it(bool dev, bool kept)
    {
        using var rig = new ScreensRig(StartupScene.NAME, dev: dev, prepare: store =>
        {
            Consented(store);
            store.SetInt(GameData.TOTAL_PLAYER_CURRENCY, 40);
        });
        // Read before any tick: the store is cleared, or left alone, while the rig is being set
        // up.
        Assert.Equal(kept, rig.Store.HasKey(GameData.TOTAL_PLAYER_CURRENCY));
        rig.Tick(2);
        // A cleared store has no consent either: the development build asks again, like a fresh install.
        Assert.Equal(kept ? MainLevelScene.NAME : StartupScene.NAME, rig.SceneName);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_start_up_applies_the_stored_vibration_switch_and_60_frames_per_second(int stored, bool enabled)
    {
        using var rig = new ScreensRig(StartupScene.NAME, prepare: store => store.SetInt(GameData.HAPTICS_SETTING_KEY, stored));
        Assert.Equal((enabled, 60), (rig.Engine.Haptics.Enabled, rig.Engine.Time.TargetFrameRate));
    }

    /// <summary>
    /// The level number is the finished count plus one, so 4 finished opens level 5, PageUp leads
    /// to 6 and PageDown to 4. With none finished, PageDown still shows level 1, although the
    /// stored count drops to -1.
    /// </summary>
    [Theory]
    [InlineData(false, Key.PageUp, 4, 5)]
    [InlineData(true, Key.PageUp, 4, 6)]
    [InlineData(true, Key.PageDown, 4, 4)]
    [InlineData(true, Key.PageDown, 0, 1)]
    public void The_level_keys_work_only_in_the_development_build(bool dev, Key key, int finished, int expectedLevel)
    {
        using var rig = new ScreensRig(dev: dev, finished: finished);
        rig.Tick();
        rig.PressKey(key);
        rig.Tick();
        Assert.Equal(expectedLevel, rig.Manager.Level.LevelAsInt);
    }

    [Fact]
    public void Going_back_from_the_first_level_stores_minus_one()
    {
        using var rig = new ScreensRig(dev: true);
        rig.Tick();
        rig.PressKey(Key.PageDown);
        Assert.Equal(-1, rig.Store.GetInt(GameData.LEVELS_FINISHED_KEY));
    }

    /// <summary>
    /// The physics step is 0.02 times the scale: 0.5 gives 0.01, and a scale of 0 gives a step of
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.02f)]
    [InlineData(0.5f, 0.01f)]
    public void Set_time_scale_moves_the_physics_step_with_the_scale(float scale, float step)
    {
        using var rig = new ScreensRig();
        TimeManager.SetTimeScale(scale);
        Assert.Equal((scale, step), (rig.Engine.Time.TimeScale, rig.Engine.Time.FixedDeltaTime), new FloatPairComparer());
    }

    [Fact]
    public void A_persistent_object_outlives_a_reload_and_others_do_not()
    {
        using var rig = new ScreensRig();
        var kept = rig.Engine.CreateObject("Kept");
        kept.AddComponent<PersistentObject>();
        var plain = rig.Engine.CreateObject("Plain");
        // Both objects are made alike and live through the same frames, so the component is the
        // only difference between them.
        rig.Tick();
        rig.Engine.Scenes.ReloadActive();
        rig.Tick();
        Assert.Equal((false, true), (kept.IsDestroyed, plain.IsDestroyed));
    }

    /// <summary>
    /// Compares within 1e-6, because a step computed from the scale need not equal the literal bit
    /// for bit.
    /// </summary>
    private sealed class FloatPairComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-6f && MathF.Abs(a.Item2 - b.Item2) < 1e-6f;
        /// <summary>
        /// Pairs that count as equal may differ in their bits, and equal items must share a hash,
        /// so one constant serves them all.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
