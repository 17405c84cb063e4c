/*
 * Drives the win screen, the fail screen and the buy-extra offer through a ScreensRig and checks
 * their labels, buttons, gems, time scale and the level that follows. Started stores the gem total
 * before the level begins and runs one frame. A test then either opens a screen straight from its
 * prefab, which leaves the level in play, or loses the level by filling the tray with Drop or
 * Lost. Only the second way can lead to a paid continue. Gems, time scale and purchase events are
 * reached through static members, so tests read them without going through the rig.
 */
using System.Numerics;
using Knotfall.Engine.Audio;
using Knotfall.Engine.Core;
using Knotfall.Engine.UI;
using Knotfall.Game.Flow;
using Knotfall.Game.UI;

namespace Knotfall.Game.Tests.UI;

public sealed class EndScreenTests
{
    /// <summary>
    /// The currency goes into the store through the prepare callback, so the level already finds it
    /// there when it starts. The one tick lets the level start; before it, for example, the
    /// settings button does nothing.
    /// </summary>
    private static ScreensRig Started(int currency = 0)
    {
        var rig = new ScreensRig(prepare: store => store.SetInt(GameData.TOTAL_PLAYER_CURRENCY, currency));
        rig.Tick();
        return rig;
    }

    /// <summary>
    /// Opens the screen without a loss, so the manager's state is not Failed. Initialize comes
    /// before the tick because the screen should have its manager when its first frame runs.
    /// </summary>
    private static FailScreen OpenFailScreen(ScreensRig rig)
    {
        var screen = rig.Engine.Instantiate((Template<FailScreen>)rig.Manager.Prefabs.FailScreenPrefab!, Vector3.Zero, Quaternion.Identity);
        screen.Initialize(rig.Manager);
        rig.Tick();
        return screen;
    }

    /// <summary>
    /// The offer is parented to the formation but spawned at (3, 4, 0), away from the origin, so a
    /// local position of zero afterwards shows that the offer was moved there. Initialize hands it
    /// the amount and price before its first frame.
    /// </summary>
    private static BuyExtraCards OpenOffer(ScreensRig rig, uint amount = 5, uint price = 150)
    {
        var formation = rig.Manager.Formation!.Transform;
        var offer = rig.Engine.Instantiate(rig.Manager.Prefabs.BuyExtraPrefab!, new Vector3(3, 4, 0), Quaternion.Identity, formation);
        offer.Initialize(amount, price);
        rig.Tick();
        return offer;
    }

    [Fact]
    public void A_level_that_earned_nothing_shows_0_gems_earned()
    {
        using var rig = Started();
        var screen = rig.Engine.Instantiate(rig.Manager.Prefabs.WinScreenPrefab, Vector3.Zero, Quaternion.Identity);
        rig.Tick();
        Assert.Equal("0 Gems Earned", screen.currencyLabel!.Text);
    }

    [Fact]
    public void A_gem_that_pops_after_the_win_screen_opened_is_counted_on_it()
    {
        using var rig = Started();
        var screen = rig.Engine.Instantiate(rig.Manager.Prefabs.WinScreenPrefab, Vector3.Zero, Quaternion.Identity);
        rig.Tick();
        Assert.Equal("0 Gems Earned", screen.currencyLabel!.Text);

        // The last combo's pops behind the screen (every tile pays the same; which one is not read).
        CurrencyRewardsManager.Instance!.NormalTileReward(null!);
        CurrencyRewardsManager.Instance!.NormalTileReward(null!);
        // Both rewards land within one frame, and the label read 0 just before. It can only reach
        // 2 if the open screen keeps following the count instead of reading it once on opening.
        rig.Tick();
        Assert.Equal("2 Gems Earned", screen.currencyLabel.Text);
    }

    [Fact]
    public void Over_the_win_screen_neither_the_settings_button_nor_esc_opens_the_panel_behind_it()
    {
        using var rig = Started();
        rig.Engine.Instantiate(rig.Manager.Prefabs.WinScreenPrefab, Vector3.Zero, Quaternion.Identity);
        rig.Tick();

        // The panel has three ways in: the button, Esc and a lost focus. All three are tried
        // before the check, and the time scale must still be 1 because an opened panel sets it to
        // 0.
        rig.Click("settings");
        rig.PressKey(Knotfall.Engine.Input.Key.Escape);
        rig.Find<GameCanvas>()!.OnFocusLost();
        rig.Tick();
        Assert.Null(rig.Find<SettingsPanel>());
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_win_screen_offers_the_way_on_and_the_map_and_promises_no_replay()
    {
        using var rig = Started();
        var screen = rig.Engine.Instantiate(rig.Manager.Prefabs.WinScreenPrefab, Vector3.Zero, Quaternion.Identity);
        rig.Tick();
        var buttons = screen.GameObject.GetComponentsInChildren<UIButton>();
        // The ids are sorted before the comparison, so the order of the buttons in the template
        // does not matter.
        Assert.Equal(["win.levels", "win.next"], buttons.Select(b => b.Id).Order());
        var button = buttons.Single(b => b.Id == "win.next");
        // FindButton answers to win.tryAgain with the very same button as win.next, so a click by
        // either id works while the screen holds just two buttons.
        Assert.Same(button, rig.Engine.UI.FindButton("win.tryAgain"));
        var labels = screen.GameObject.GetComponentsInChildren<UIText>().Select(t => t.Text).ToList();
        Assert.Contains("Next level", labels);
        Assert.DoesNotContain(labels, l => l.Contains("again", StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [InlineData("win.next")]
    [InlineData("win.tryAgain")]
    public void Both_win_buttons_lead_to_the_next_level_at_full_speed(string button)
    {
        using var rig = Started();
        // Level 1 has a single phase, so clearing it wins the level and raises LevelsFinished to
        // 1. The next level is then number 2.
        rig.ClearPhase();
        Assert.Equal(1, GameData.LevelsFinished);
        // Time is stopped first, so the expected scale of 1 and fixed step of 0.02 must be
        // restored on the way to the next level.
        TimeManager.SetTimeScale(0f);
        rig.Click(button);
        rig.Tick();
        Assert.Equal((2, 1f, 0.02f), (rig.Manager.Level.LevelAsInt, rig.Engine.Time.TimeScale, rig.Engine.Time.FixedDeltaTime));
    }

    /// <summary>
    /// Only an amount of exactly 1 takes the singular "card"; 0 takes the plural like 3 does. The
    /// price is written as a bare number.
    /// </summary>
    [Theory]
    [InlineData(3u, 150u, "+3 cards", "150")]
    [InlineData(1u, 20u, "+1 card", "20")]
    [InlineData(0u, 7u, "+0 cards", "7")]
    public void The_offer_writes_its_labels_and_sits_at_the_formation_origin(uint amount, uint price, string amountText, string priceText)
    {
        using var rig = Started();
        var offer = OpenOffer(rig, amount, price);
        Assert.Equal((amountText, priceText), (offer.cardsAmountLabel!.Text, offer.priceLabel!.Text));
        Assert.Equal((Vector3.Zero, Vector3.One), (offer.Transform.LocalPosition, offer.Transform.LocalScale));
    }

    /// <summary>Drops new tiles of these colours onto the tray, one per frame.</summary>
    private static void Drop(ScreensRig rig, params string[] colours)
    {
        foreach (var colour in colours)
        {
            var tile = rig.Engine.Instantiate(Knotfall.Game.Formation.BoardTemplates.NormalTile, new Vector3(0f, -5f, 0f), Quaternion.Identity);
            tile.InitializeData(Shipped.Content.Colors[colour]);
            rig.Manager.Collector!.ProcessTile(tile);
            rig.Tick();
        }
    }

    /// <summary>
    /// The tray has seven slots. In the second row ten tiles arrive and three reds pop, which
    /// leaves seven: blue, yellow, green, purple, orange, cyan and pink. The pink one therefore
    /// fills the last slot, although it is the tenth tile dropped.
    /// </summary>
    [Theory]
    // The seventh tile takes the last slot with nothing to pop.
    [InlineData("red blue yellow green purple orange cyan", "The tray was full:\nthe cyan tile took the last slot.", "cyan")]
    // Three reds are popping when the tray fills; the next tile waits, then the tray fills again and a pink finds no room.
    [InlineData("red red blue yellow green purple red orange cyan pink", "The tray was full:\nthe pink tile took the last slot.", "pink")]
    public void A_loss_opens_the_fail_screen_with_the_reason_and_the_tile_that_found_no_room(string drops, string reason, string colour)
    {
        using var rig = Started();
        rig.RunFor(1.2f); // the tray has slid in
        Drop(rig, drops.Split(' '));
        rig.RunFor(0.6f); // a combo has gone, the tiles that waited are in
        Assert.Equal(Enums.GameState.Failed, rig.Manager.State);

        // The state turns to Failed first and the screen follows only after DelayAfterLose; the
        // extra 0.05 seconds carries the run past that moment.
        rig.RunFor(rig.Manager.Config.DelayAfterLose + 0.05f);
        var screen = rig.Find<FailScreen>()!;
        Assert.Equal(reason, screen.reasonLabel!.Text);
        Assert.True(screen.tileImage!.GameObject.ActiveSelf);
        Assert.Equal(Shipped.Content.Colors[colour].Color, screen.tileImage.Color);
        Assert.Equal(Shipped.Content.Colors[colour].Symbol, screen.tileSymbol!.Sprite);
        Assert.Equal(FailScreen.TRY_AGAIN_LABEL, rig.Engine.UI.FindButton("fail.tryAgain")!.GameObject.GetComponentInChildren<UIText>()!.Text);
    }

    [Fact]
    public void A_tile_that_finds_no_slot_at_all_is_named_as_having_no_room()
    {
        // FoundNoSlot chooses between the two wordings: true gives "no room for", while a tile
        // that did get the last slot is said to have taken it. With no loss recorded, only the
        // first sentence remains, without a colour.
        Assert.Equal("The tray was full:\nno room for the red tile.", FailScreen.ReasonText(new Knotfall.Game.Collector.TrayLoss(Shipped.Content.Colors["red"], FoundNoSlot: true)));
        Assert.Equal("The tray was full.", FailScreen.ReasonText(null));
    }

    [Fact]
    public void Esc_and_a_tap_beside_the_card_leave_the_fail_screen_as_it_is()
    {
        using var rig = Started();
        rig.Manager.Lose();
        rig.RunFor(rig.Manager.Config.DelayAfterLose + 0.05f);
        var screen = rig.Find<FailScreen>()!;
        // The count is taken once the screen is open, so any later difference would be a reload
        // set off by the key or the taps.
        var loads = rig.Engine.Scenes.LoadCount;

        rig.PressKey(Knotfall.Engine.Input.Key.Escape);
        rig.TapScreen(new Vector2(10f, 10f));
        // The two taps land 10 pixels inside opposite corners of the view. The two seconds that
        // follow give a delayed reaction time to show itself.
        rig.TapScreen(rig.Engine.Screen.Size - new Vector2(10f, 10f));
        rig.RunFor(2f);
        Assert.Null(rig.Find<SettingsPanel>());
        Assert.True(screen.Exists && !screen.GameObject.IsDestroyed);
        Assert.Equal(loads, rig.Engine.Scenes.LoadCount);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
    }

    /// <summary>Loses the level the plain way: seven tiles of seven colours, the last taking the last slot.</summary>
    private static FailScreen Lost(ScreensRig rig)
    {
        rig.RunFor(1.2f); // the tray has slid in
        Drop(rig, "red blue yellow green purple orange cyan".Split(' '));
        // Seven different colours can't make a combo, so the seventh tile loses the level. The
        // screen exists only after the delay; without this wait the search would find none.
        rig.RunFor(rig.Manager.Config.DelayAfterLose + 0.05f);
        return rig.Find<FailScreen>()!;
    }

    /// <summary>
    /// The price is 150, so 150 gems are just enough and 149 are one short.
    /// </summary>
    [Theory]
    [InlineData(150, true)]
    [InlineData(149, false)]
    public void The_fail_screen_offers_a_continue_only_to_a_player_who_can_pay_for_it(int gems, bool offered)
    {
        using var rig = Started(currency: gems);
        var screen = Lost(rig);
        Assert.All(screen.buyExtraVersion, go => Assert.Equal(offered, go.ActiveSelf));
        // The labels are filled in either way; a player who can't pay has the continue's objects
        // switched off, and FindButton then no longer finds the buy button.
        Assert.Equal(("+1 slot", "150"), (screen.amountLabel!.Text, screen.priceLabel!.Text));
        Assert.Equal(offered, rig.Engine.UI.FindButton("fail.buy") is not null);
    }

    /// <summary>
    /// With 100,000 gems the price can't be what withholds the continue. What differs from the test
    /// above is that this level was not lost.
    /// </summary>
    [Fact]
    public void A_fail_screen_opened_on_a_level_in_play_offers_no_continue_even_to_a_rich_player()
    {
        using var rig = Started(currency: 100_000);
        var screen = OpenFailScreen(rig);
        Assert.All(screen.buyExtraVersion, go => Assert.False(go.ActiveSelf));
        Assert.Null(rig.Engine.UI.FindButton("fail.buy"));
    }

    [Fact]
    public void A_continue_takes_its_price_widens_the_tray_by_a_slot_and_plays_on_once_a_play()
    {
        using var rig = Started(currency: 300);
        // The offer is opened before the loss so that the purchase on the fail screen has an open
        // offer to close.
        var offer = OpenOffer(rig);
        var screen = Lost(rig);
        Assert.NotNull(rig.Find<Knotfall.Game.Feedback.LoseMessage>());
        var audio = (RecordingAudioBackend)rig.Engine.Audio;
        // Skipping the sounds played so far keeps the start and the seven drops out of the
        // comparison below.
        var soundsBefore = audio.Played.Count;
        var (failBuys, offerBuys) = (0, 0);
        void FailBought() => failBuys++;
        void OfferBought() => offerBuys++;
        // These events are static, so a handler left on them would outlive this test and its rig.
        // They are removed in the finally block, which runs even if the purchase throws.
        FailScreen.OnBuySucceeded += FailBought;
        BuyExtraCards.OnBuySucceeded += OfferBought;
        try
        {
            screen.BuyExtraPressed();
            rig.Tick();
        }
        finally
        {
            FailScreen.OnBuySucceeded -= FailBought;
            BuyExtraCards.OnBuySucceeded -= OfferBought;
        }
        var collector = rig.Manager.Collector!;
        // The purchase takes 150 of the 300 gems and destroys both screens.
        Assert.Equal((true, true, 150), (screen.GameObject.IsDestroyed, offer.GameObject.IsDestroyed, GameData.TotalPlayerCurrency));
        // The tray goes from seven slots to eight and keeps its seven tiles, so one slot is free
        // and the state returns to Playing.
        Assert.Equal((Enums.GameState.Playing, 8, 7), (rig.Manager.State, collector.Slots.Count, collector.NormalTiles.Count));
        // One press, one purchase: the offer closes without announcing a purchase of its own.
        Assert.Equal((1, 0), (failBuys, offerBuys));
        Assert.Equal(["purchase"], audio.Played.Skip(soundsBefore).Select(p => p.Clip));
        // The row stays centred, one slot wider; the "Tray full!" words are gone.
        Assert.Equal(0f, collector.Slots.Average(s => s.Transform.Position.X), 3);
        Assert.Null(rig.Find<Knotfall.Game.Feedback.LoseMessage>());

        // The eighth colour fills the wider tray: lost again, and no second continue is offered.
        Drop(rig, "pink");
        rig.RunFor(rig.Manager.Config.DelayAfterLose + 0.05f);
        Assert.Equal(Enums.GameState.Failed, rig.Manager.State);
        // The 150 gems left would pay for another continue exactly, so its absence comes from the
        // limit of one a play and not from the price.
        Assert.All(rig.Find<FailScreen>()!.buyExtraVersion, go => Assert.False(go.ActiveSelf));
    }

    /// <summary>
    /// The capacity is the slot count after widening, and the answer is true when a slot is free
    /// once the arriving tiles are in and the combos gone. Seven colours and a pink fill 8 of 8, so
    /// no. A third yellow makes eight tiles, three pop and five stay, so yes. With red then pink,
    /// the reds pop to leave five and the pink makes six of eight.
    /// </summary>
    [Theory]
    // A tray full when its last tile landed: a new slot is room to play on.
    [InlineData("red blue yellow green purple orange cyan", "", 8, true)]
    // The tile that found no slot takes the new one; with nothing to pop, the tray is full again.
    [InlineData("red blue yellow green purple orange cyan", "pink", 8, false)]
    // ... unless it makes three of a colour, which pop.
    [InlineData("red red blue blue yellow yellow cyan", "yellow", 8, true)]
    // Two new slots leave room after it.
    [InlineData("red blue yellow green purple orange cyan", "pink", 9, true)]
    // Two tiles found no slot: the first makes three, so the second waits for them to go.
    [InlineData("red red blue blue yellow yellow cyan", "red pink", 8, true)]
    public void A_continue_is_offered_only_where_the_new_room_lets_the_play_go_on(string tray, string arriving, int capacity, bool holds)
    {
        var colours = Shipped.Content.Colors;
        // RemoveEmptyEntries turns a text without words into an empty list; otherwise a blank name
        // would be looked up as a colour.
        List<TileData?> Colours(string words) => words.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(w => (TileData?)colours[w]).ToList();
        Assert.Equal(holds, Knotfall.Game.Collector.BottomCollector.WouldHold(Colours(tray), Colours(arriving), capacity, combo: 3));
    }

    /// <summary>
    /// Unlike the continue on the fail screen, this purchase does not lower the gem total: 300
    /// stays 300, although the offer was opened with a price of 150.
    /// </summary>
    [Fact]
    public void Buying_on_the_offer_removes_it_and_leaves_the_currency_alone()
    {
        using var rig = Started(currency: 300);
        var offer = OpenOffer(rig);
        rig.Click("offer.buy");
        Assert.Equal((true, 300), (offer.GameObject.IsDestroyed, GameData.TotalPlayerCurrency));
    }

    [Fact]
    public void Winning_the_level_removes_an_open_offer()
    {
        using var rig = Started();
        var offer = OpenOffer(rig);
        // Level 1 has one phase, so this single clear wins it.
        rig.ClearPhase();
        Assert.True(offer.GameObject.IsDestroyed);
    }

    [Fact]
    public void The_offers_retry_reloads_without_touching_the_time_scale_and_the_new_level_resets_it()
    {
        using var rig = Started();
        var offer = OpenOffer(rig);
        TimeManager.SetTimeScale(0.5f);
        // The retry only requests the load. The scale stays at 0.5 until the next tick loads the
        // level, whose start sets it back to 1.
        offer.TryAgainPressed();
        Assert.Equal((0.5f, true), (rig.Engine.Time.TimeScale, rig.Engine.Scenes.LoadRequested));
        rig.Tick();
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_fail_screens_retry_replays_the_same_level_at_full_speed()
    {
        using var rig = Started();
        OpenFailScreen(rig);
        // A stopped clock must not survive the retry, and the level number stays 1 because a loss
        // finishes no level.
        TimeManager.SetTimeScale(0f);
        rig.Click("fail.tryAgain");
        rig.Tick();
        Assert.Equal((1, 1f), (rig.Manager.Level.LevelAsInt, rig.Engine.Time.TimeScale));
    }

    public static TheoryData<string> GoodClicks => new() { "offer.buy", "offer.retry", "fail.buy", "settings.open", "settings.sound", "settings.haptics", "settings.close" };

    /// <summary>
    /// Each case calls the handler behind the button directly and expects the useless click count
    /// to fall by exactly one.
    /// </summary>
    [Theory]
    [MemberData(nameof(GoodClicks))]
    public void Each_screen_action_takes_one_useless_click_back(string action)
    {
        // A continue is bought on a lost level, with the gems for it.
        using var rig = Started(currency: action == "fail.buy" ? 300 : 0);
        var lost = action == "fail.buy" ? Lost(rig) : null;
        var counter = rig.Manager.InteractionsCounter!;
        SettingsPanel? panel = action.StartsWith("settings.") && action != "settings.open" ? OpenPanelDirectly(rig) : null;
        // Read after the panel has been opened or the level lost, because opening the panel takes
        // a click back by itself. Read earlier, the three cases that act on an open panel would
        // fall by two.
        var before = counter.UselessClicksAmount;
        switch (action)
        {
            case "offer.buy": OpenOffer(rig).BuyCardsPressed(); break;
            case "offer.retry": OpenOffer(rig).TryAgainPressed(); break;
            case "fail.buy": lost!.BuyExtraPressed(); break;
            case "settings.open": rig.Find<GameCanvas>()!.SettingsButtonPressed(); break;
            case "settings.sound": panel!.ToggleSounds(); break;
            case "settings.haptics": panel!.ToggleHaptics(); break;
            case "settings.close": panel!.ClosePressed(); break;
        }
        Assert.Equal(before - 1, counter.UselessClicksAmount);
    }

    /// <summary>
    /// Presses the button's handler and finds the panel at once, with no frame in between. The
    /// level must have started, or no panel opens.
    /// </summary>
    private static SettingsPanel OpenPanelDirectly(ScreensRig rig)
    {
        rig.Find<GameCanvas>()!.SettingsButtonPressed();
        return rig.Find<SettingsPanel>()!;
    }
}
