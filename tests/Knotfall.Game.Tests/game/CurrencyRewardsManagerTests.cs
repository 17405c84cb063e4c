/*
 * Checks how currency is paid in and spent: the running total in `GameData`, and the amount earned
 * since the current load, held by `CurrencyRewardsManager.Instance`. Each test builds a
 * `GameManagerFixture` and ticks it once before using the instance. Payments are made by calling
 * `TakeDamageForAnimator` on tiles, and purchases by calling `Spend`. The total and both events
 * are static, so tests set the total they start from where it matters and detach their handlers in
 * a `finally` block.
 */
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;

namespace Knotfall.Game.Tests.Flow;

public sealed class CurrencyRewardsManagerTests
{
    [Fact]
    public void A_combo_of_three_pays_three_and_announces_each_payment()
    {
        using var game = new GameManagerFixture(config: new ConfigData { CollectorSlotsAmount = 7, CurrencyForNormalTile = 1 });
        game.Tick();
        GameData.TotalPlayerCurrency = 10;
        var totals = new List<int>();
        // Reads the total inside the event, so the list proves that the new value is already
        // stored when listeners run.
        void Heard() => totals.Add(GameData.TotalPlayerCurrency);
        GameData.OnCurrencyChanged += Heard;
        try
        {
            foreach (var tile in ThreeTiles(game)) tile.TakeDamageForAnimator();
        }
        finally { GameData.OnCurrencyChanged -= Heard; }

        Assert.Equal([11, 12, 13], totals);
        Assert.Equal(3u, CurrencyRewardsManager.Instance!.CurrencyEarnedThisLevel);
    }

    [Fact]
    public void A_retry_counts_only_its_own_earnings_and_keeps_the_total()
    {
        using var game = new GameManagerFixture(config: new ConfigData { CollectorSlotsAmount = 7, CurrencyForNormalTile = 5 });
        game.Tick();
        foreach (var tile in ThreeTiles(game).Take(2)) tile.TakeDamageForAnimator();
        var first = CurrencyRewardsManager.Instance;
        // Two tiles at 5 each make 10. The old instance is kept so that the reload can be shown to
        // create another one rather than clear this one.
        Assert.Equal(10u, first!.CurrencyEarnedThisLevel);

        game.Manager.RestartLevel();
        game.Tick(2);
        Assert.NotSame(first, CurrencyRewardsManager.Instance);
        Assert.Equal(0u, CurrencyRewardsManager.Instance!.CurrencyEarnedThisLevel);
        ThreeTiles(game).First().TakeDamageForAnimator();
        // One more tile gives the new load 5, while the total carries on from 10 to 15.
        Assert.Equal((5u, 15), (CurrencyRewardsManager.Instance.CurrencyEarnedThisLevel, GameData.TotalPlayerCurrency));
    }

    /// <summary>
    /// The total is a signed int and the price per tile a uint, so one gain can exceed what the
    /// total can hold. From `int.MaxValue - 10` with 4 per tile it goes to -6, then -2, then stops
    /// at the maximum because the third gain would pass it by 2.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, 4u, new[] { int.MaxValue - 6, int.MaxValue - 2, int.MaxValue })]
    [InlineData(int.MaxValue - 1, 4u, new[] { int.MaxValue, int.MaxValue, int.MaxValue })]
    [InlineData(0, uint.MaxValue, new[] { int.MaxValue, int.MaxValue, int.MaxValue })]
    [InlineData(-5, 2u, new[] { -3, -1, 1 })]
    public void The_total_stops_at_its_largest_value_and_never_goes_down_on_a_gain(int start, uint perTile, int[] totals)
    {
        using var game = new GameManagerFixture(config: new ConfigData { CollectorSlotsAmount = 7, CurrencyForNormalTile = perTile });
        game.Tick();
        GameData.TotalPlayerCurrency = start;
        var seen = new List<int>();
        foreach (var tile in ThreeTiles(game))
        {
            tile.TakeDamageForAnimator();
            seen.Add(GameData.TotalPlayerCurrency);
        }
        Assert.Equal(totals, seen);
        // The earned count has its own ceiling at `uint.MaxValue`. That case is named separately
        // because `3 * perTile` would wrap here.
        Assert.Equal(perTile == uint.MaxValue ? uint.MaxValue : 3 * perTile, CurrencyRewardsManager.Instance!.CurrencyEarnedThisLevel);
    }

    [Theory]
    [InlineData(40, 25u, true, 15)]
    [InlineData(25, 25u, true, 0)]
    [InlineData(24, 25u, false, 24)]
    [InlineData(-3, 0u, false, -3)]
    [InlineData(7, 0u, true, 7)]
    public void A_purchase_lowers_the_total_by_its_price_and_is_refused_below_zero(int start, uint price, bool paid, int after)
    {
        using var game = new GameManagerFixture(config: new ConfigData { CollectorSlotsAmount = 7 });
        game.Tick();
        GameData.TotalPlayerCurrency = start;
        var spent = new List<(string, uint)>();
        var writes = 0;
        void Spent(string item, uint amount) => spent.Add((item, amount));
        void Written() => writes++;
        CurrencyRewardsManager.OnSpent += Spent;
        GameData.OnCurrencyChanged += Written;
        try
        {
            Assert.Equal(paid, CurrencyRewardsManager.Instance!.Spend(price, CurrencyRewardsManager.HINT_ITEM));
        }
        finally
        {
            CurrencyRewardsManager.OnSpent -= Spent;
            GameData.OnCurrencyChanged -= Written;
        }
        Assert.Equal(after, GameData.TotalPlayerCurrency);
        Assert.Equal(paid ? [(CurrencyRewardsManager.HINT_ITEM, price)] : [], spent);
        // A free purchase is announced through `OnSpent` but does not write the total, so no
        // currency event is raised for it.
        Assert.Equal(paid && price > 0 ? 1 : 0, writes);
        Assert.Equal(0u, CurrencyRewardsManager.Instance.CurrencyEarnedThisLevel);
    }

    /// <summary>The phase's two tiles and a third made beside them.</summary>
    private static List<NormalTile> ThreeTiles(GameManagerFixture game)
    {
        var tiles = game.Manager.Formation!.BalloonTiles.ToList();
        tiles.Add(game.Manager.Formation.GameObject.CreateChild("extra").AddComponent<NormalTile>());
        return tiles;
    }
}
