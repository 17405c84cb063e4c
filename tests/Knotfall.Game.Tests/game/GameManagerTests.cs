/*
 * Follows a level through `GameManager` from load to win, loss, retry and restart.
 * `GameManagerFixture` runs the engine: `Tick` advances frames, `Wait` advances game time,
 * `ClearPhase` empties the board, and `Events` records announcements in order. Tests usually tick
 * once so that the level has started, then clear the events to look only at what follows. Win and
 * loss change the state at once, while their screens and the next phase come after delays from the
 * config. The last tests cover delayed spawning and the offer of extra cards.
 */
using System.Numerics;
using System.Reflection;
using Knotfall.Engine.Animation;
using Knotfall.Engine.Core;
using Knotfall.Game.Flow;
using Knotfall.Game.UI;
using static Knotfall.Game.Flow.Enums;

namespace Knotfall.Game.Tests.Flow;

public sealed class GameManagerTests
{
    [Fact]
    public void A_load_places_the_first_phase_and_the_tray_and_starts_the_level_on_the_first_frame()
    {
        using var game = new GameManagerFixture();
        var gm = game.Manager;

        Assert.Same(gm, GameManager.Instance);
        Assert.Equal((1f, 0.02f), (game.Engine.Time.TimeScale, game.Engine.Time.FixedDeltaTime));
        Assert.Equal(("alpha", 1), (gm.Level.Name, gm.Level.LevelAsInt));
        // Before the first frame the board waits one slide distance above its place and the tray
        // the same distance below, so both have somewhere to slide in from.
        Assert.Equal(GameManager.PHASE_SLIDE_DISTANCE, gm.Formation!.Transform.Position.Y, 3);
        Assert.Equal(MainLevelScene.CollectorPoint.Y - GameManager.PHASE_SLIDE_DISTANCE, gm.Collector!.Transform.Position.Y, 3);
        Assert.NotNull(gm.InteractionsCounter);
        // The level is built during the load, but `GameStarted` is held back until the first
        // frame.
        Assert.Empty(game.Events);

        game.Tick();
        Assert.Equal(["GameStarted(alpha)"], game.Events);
        Assert.Equal(ScreenTemplates.FADE_IN, game.Find<FadeCanvas>()!.GetComponent<Animator>()!.CurrentState);

        game.Wait(GameManager.PHASE_SLIDE_SECONDS);
        Assert.Equal(0f, gm.Formation.Transform.Position.Y, 3);
        Assert.Equal(MainLevelScene.CollectorPoint.Y, gm.Collector.Transform.Position.Y, 3);
        // The fade canvas removes itself by the time the slide ends; one left behind would still
        // be found here.
        Assert.Null(game.Find<FadeCanvas>());
    }

    [Fact]
    public void Clearing_the_only_phase_wins_at_once_and_shows_the_win_screen_after_the_delay()
    {
        using var game = new GameManagerFixture();
        game.Tick();
        game.Events.Clear();

        game.ClearPhase();
        Assert.Equal(GameState.Won, game.Manager.State);
        // Progress is saved at the win itself, not when the screen opens, so leaving during the
        // delay does not lose it.
        Assert.Equal(1, GameData.LevelsFinished);
        Assert.Equal(["GameWon"], game.Events);

        // The wait is split in halves to show that the screen is absent midway and present once
        // the full delay has passed.
        game.Wait(game.Config.DelayAfterWin * 0.5f);
        Assert.Null(game.Find<WinScreen>());
        game.Wait(game.Config.DelayAfterWin * 0.5f);
        Assert.NotNull(game.Find<WinScreen>());
        Assert.Equal(["GameWon", "WinScreen"], game.Events);
    }

    [Fact]
    public void Three_phases_advance_once_each_after_the_delay_and_then_win()
    {
        using var game = new GameManagerFixture(phasesPerLevel: 3);
        game.Tick();
        game.Events.Clear();

        for (var phase = 1; phase <= 2; phase++)
        {
            // Kept to prove that advancing swaps in a new formation instead of refilling the
            // cleared one.
            var cleared = game.Manager.Formation;
            game.ClearPhase();
            // The tray calls the win check again while the cleared phase waits out the delay.
            game.Manager.CheckIfWon();
            game.Tick();
            game.Manager.CheckIfWon();
            // An intermediate phase leaves the state at `Playing`, so the state alone cannot tell
            // that an advance is already pending. Repeated win checks must not schedule a second
            // one, which would skip a phase.
            Assert.Equal(GameState.Playing, game.Manager.State);
            Assert.DoesNotContain($"PhaseAdvanced({phase})", game.Events);

            game.Wait(game.Config.DelayAfterWin);
            // `Assert.Single` would fail if the extra win checks had queued another advance.
            Assert.Single(game.Events, $"PhaseAdvanced({phase})");
            Assert.NotSame(cleared, game.Manager.Formation);
            Assert.Equal(phase, game.Manager.CurrentPhaseIndex);
            Assert.Equal($"p{phase}a", game.Manager.Formation!.BalloonTiles.First().Name);
        }

        game.ClearPhase();
        game.Wait(game.Config.DelayAfterWin);
        // Three phases give only two advances, because clearing the last one wins instead.
        Assert.Equal(["PhaseAdvanced(1)", "PhaseAdvanced(2)", "GameWon", "WinScreen"], game.Events);
    }

    [Fact]
    public void The_tray_stays_from_phase_to_phase()
    {
        using var game = new GameManagerFixture(phasesPerLevel: 2);
        var tray = game.Manager.Collector;
        game.ClearPhase();
        game.Wait(game.Config.DelayAfterWin);
        // Only the formation is replaced between phases; the same tray object carries over.
        Assert.Same(tray, game.Manager.Collector);
    }

    [Fact]
    public void A_second_loss_or_a_loss_after_the_win_changes_nothing()
    {
        using (var game = new GameManagerFixture())
        {
            game.Tick();
            game.Events.Clear();
            game.Manager.Lose();
            Assert.Equal(["GameLost"], game.Events);
            game.Manager.Lose();
            Assert.Equal(GameState.Failed, game.Manager.State);
            Assert.Equal(["GameLost"], game.Events);
            // Once lost, neither a direct win check nor an emptied board may turn the level into a
            // win.
            game.Manager.CheckIfWon();
            game.ClearPhase();
            Assert.Equal(["GameLost"], game.Events);
        }
        using (var game = new GameManagerFixture())
        {
            game.Tick();
            game.ClearPhase();
            game.Events.Clear();
            // The opposite order: the win stands, and the late loss raises no event.
            game.Manager.Lose();
            Assert.Equal(GameState.Won, game.Manager.State);
            Assert.Empty(game.Events);
        }
    }

    [Fact]
    public void A_lost_level_opens_the_fail_screen_and_try_again_replays_the_same_level_with_the_same_number()
    {
        // One finished level means the second one, "beta", is played as number 2.
        using var game = new GameManagerFixture(finished: 1);
        game.Tick();
        var loadsBefore = game.Loads;
        game.Manager.Lose();

        game.Wait(game.Config.DelayAfterLose);
        var screen = game.Find<FailScreen>();
        Assert.NotNull(screen);
        // The fail screen waits for the player: no fade, no reload of its own.
        game.Wait(5f);
        Assert.Null(game.Find<FadeCanvas>());
        Assert.Equal(loadsBefore, game.Loads);
        Assert.Equal(GameState.Failed, game.Manager.State);

        game.Click("fail.tryAgain");
        Assert.Equal(loadsBefore + 1, game.Loads);
        Assert.Equal(("beta", 2, GameState.Playing), (game.Manager.Level.Name, game.Manager.Level.LevelAsInt, game.Manager.State));
        // A loss does not add to the finished count, which is why the retry gets the same level
        // and number.
        Assert.Equal(1, GameData.LevelsFinished);
    }

    [Theory]
    [InlineData(nameof(WinScreen.NextPressed))]
    [InlineData(nameof(WinScreen.TryAgainPressed))]
    public void Either_win_screen_button_resets_the_clock_and_plays_the_next_level(string button)
    {
        using var game = new GameManagerFixture();
        game.Tick();
        game.ClearPhase();
        game.Wait(game.Config.DelayAfterWin);
        // Slows the clock first, so that the check for a time scale of 1 proves a reset and not
        // just an untouched default.
        game.Engine.Time.TimeScale = 0.5f;

        typeof(WinScreen).GetMethod(button)!.Invoke(game.Find<WinScreen>(), null);
        game.Tick();
        Assert.Equal(("beta", 2), (game.Manager.Level.Name, game.Manager.Level.LevelAsInt));
        Assert.Equal((1f, 0.02f), (game.Engine.Time.TimeScale, game.Engine.Time.FixedDeltaTime));
    }

    [Theory]
    [InlineData(int.MaxValue - 1)]
    [InlineData(int.MaxValue)]
    public void Winning_at_the_largest_level_number_keeps_that_number_instead_of_wrapping(int finished)
    {
        using var game = new GameManagerFixture(finished: finished);
        game.Tick();
        Assert.Equal(int.MaxValue, game.Manager.Level.LevelAsInt);
        game.ClearPhase();
        Assert.Equal(int.MaxValue, GameData.LevelsFinished);
        game.Wait(game.Config.DelayAfterWin);
        game.Find<WinScreen>()!.NextPressed();
        game.Tick();
        Assert.Equal(int.MaxValue, game.Manager.Level.LevelAsInt);
    }

    [Fact]
    public void The_win_screen_shows_what_this_load_earned()
    {
        using var game = new GameManagerFixture();
        game.Tick();
        game.ClearPhase();
        game.Wait(game.Config.DelayAfterWin);
        // Clearing the board through the fixture pays no currency, so the label must show a
        // written zero rather than stay blank.
        Assert.Equal("0 Gems Earned", game.Find<WinScreen>()!.currencyLabel!.Text);
    }

    [Fact]
    public void Restart_announces_itself_and_replays_the_level()
    {
        using var game = new GameManagerFixture();
        game.Tick();
        game.Events.Clear();
        game.Manager.RestartLevel();
        game.Tick(2);
        Assert.Equal(["LevelRestarted", "GameStarted(alpha)"], game.Events);
        // The first load and the restart make two.
        Assert.Equal(2, game.Loads);
    }

    [Theory]
    [InlineData(0.01f, true)]
    [InlineData(0.02f, false)]
    public void Spawn_with_delay_spawns_inside_the_call_only_up_to_a_hundredth_of_a_second(float delay, bool atOnce)
    {
        using var game = new GameManagerFixture();
        game.Tick();
        var anchor = game.Engine.CreateObject("Requester");
        anchor.Transform.Position = new Vector3(1f, 2f, 0f);
        var template = new Template("Spark", _ => { });

        game.Manager.SpawnWithDelay(new PrefabSpawnInfo(template, new Vector3(0f, 1f, 0f), delay), anchor.Transform);
        // Moving and destroying the requester after the call shows that a delayed spawn uses the
        // position read at the time of the call and does not need the requester to survive.
        anchor.Transform.Position = new Vector3(-5f, -5f, 0f);
        anchor.Destroy();
        Assert.Equal(atOnce, Sparks().Count == 1);

        game.Wait(delay);
        // The offset is added to the requester's first position: (1, 2, 0) plus (0, 1, 0) gives
        // (1, 3, 0). `Assert.Single` also rules out a second spawn after the immediate one.
        Assert.Equal(new Vector3(1f, 3f, 0f), Assert.Single(Sparks()).Transform.Position);

        List<GameObject> Sparks() => game.Engine.Scenes.Active.Roots.Where(r => r.Name == "Spark").ToList();
    }

    [Theory]
    [InlineData(150, true)]
    [InlineData(149, false)]
    [InlineData(-5, false)]
    public void The_extra_cards_offer_opens_only_when_the_player_can_afford_it(int currency, bool opens)
    {
        var offer = Template<BuyExtraCards>.Of<BuyExtraCards>("BuyExtra", (_, _) => { });
        using var game = new GameManagerFixture(buyExtra: offer);
        game.Tick();
        GameData.TotalPlayerCurrency = currency;

        CheckForExtraCardsPopup(game.Manager, 0);
        // The second call must not stack another offer on the one already open.
        CheckForExtraCardsPopup(game.Manager, 0);
        var offers = game.Manager.Formation!.GameObject.GetComponentsInChildren<BuyExtraCards>();
        Assert.Equal(opens ? 1 : 0, offers.Count);
        if (opens) Assert.Equal(Vector3.Zero, offers[0].Transform.LocalPosition);
    }

    [Fact]
    public void The_extra_cards_offer_stays_shut_with_cards_left_or_after_the_win()
    {
        var offer = Template<BuyExtraCards>.Of<BuyExtraCards>("BuyExtra", (_, _) => { });
        using var game = new GameManagerFixture(buyExtra: offer);
        game.Tick();
        GameData.TotalPlayerCurrency = 1000;
        // Each call breaks one condition only: first a card is left while the level is still
        // playing, then the deck is empty but the level is won. There is currency enough for both.
        CheckForExtraCardsPopup(game.Manager, 1);
        game.ClearPhase();
        CheckForExtraCardsPopup(game.Manager, 0);
        Assert.Null(game.Find<BuyExtraCards>());
    }

    /// <summary>
    /// The method is not public, so it is reached by reflection through its name as a string;
    /// renaming it breaks these tests at run time, not at compile time.
    /// </summary>
    private static void CheckForExtraCardsPopup(GameManager gm, int remainingInDeck)
        => typeof(GameManager).GetMethod("CheckForExtraCardsPopup", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(gm, [remainingInDeck]);
}
