/*
 * Pins down the stored player values in `GameData`, the defaults of `ConfigData` and the equality
 * of `TileData`. The constructor gives the static `GameData` a fresh in-memory store for each
 * test, and `Dispose` takes it away again and restores the platform flag. Because that state is
 * static, a test that skipped the cleanup would leak its values into later ones.
 */
using Knotfall.Engine.Rendering;
using Knotfall.Engine.Storage;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Tests.Flow;

public sealed class GameDataTests : IDisposable
{
    private readonly PreferenceStore _store = PreferenceStore.InMemory();

    public GameDataTests() => GameData.Store = _store;
    public void Dispose()
    {
        GameData.Store = null!;
        GameData.IsAndroid = OperatingSystem.IsAndroid();
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_fresh_store_reads_the_defaults_and_writes_nothing(bool android, bool haptics)
    {
        GameData.IsAndroid = android;
        Assert.Equal((0, 0, true, haptics), (GameData.TotalPlayerCurrency, GameData.LevelsFinished, GameData.MusicSetting, GameData.HapticsSetting));
        // Reading a missing key must not save its default, or the platform-dependent haptics
        // default would be frozen at first read.
        Assert.Empty(_store.All);
    }

    [Fact]
    public void Values_are_stored_under_their_keys_as_integers()
    {
        GameData.TotalPlayerCurrency = 42;
        GameData.LevelsFinished = -1;
        GameData.MusicSetting = true;
        GameData.HapticsSetting = false;
        Assert.Equal(new Dictionary<string, int> { ["totalplayercurrency"] = 42, ["LevelsFinishedKey"] = -1, ["musicsettingkey"] = 1, ["hapticsettingkey"] = 0 }, _store.All);
        // The store keeps the raw -1 checked above, but the getter reports a negative count as 0.
        Assert.Equal(0, GameData.LevelsFinished);

        // The setter writes only 0 or 1, yet another non-zero number such as 2 also reads as on.
        _store.SetInt(GameData.MUSIC_SETTING_KEY, 2);
        Assert.True(GameData.MusicSetting);
    }

    [Fact]
    public void Every_currency_write_raises_the_event_even_without_a_change()
    {
        var raised = 0;
        void Count() => raised++;
        GameData.OnCurrencyChanged += Count;
        try
        {
            GameData.TotalPlayerCurrency = 5;
            GameData.TotalPlayerCurrency = 5;
            GameData.LevelsFinished = 3;
        }
        finally { GameData.OnCurrencyChanged -= Count; }
        // Two currency writes count although the second repeats the value; the `LevelsFinished`
        // write adds nothing.
        Assert.Equal(2, raised);
    }

    [Fact]
    public void A_fresh_config_holds_the_authoring_defaults()
    {
        var config = new ConfigData();
        Assert.Equal((3, 0, 1.0f, 0.5f, 1u, 150u, 5u),
            (config.AmountForCombo, config.CollectorSlotsAmount, config.DelayAfterWin, config.DelayAfterLose,
             config.CurrencyForNormalTile, config.BuyExtraMovesPrice, config.BuyExtraMovesAmount));
        Assert.Equal((25u, 10u, 1), (config.HintPrice, config.UndoPrice, config.ContinueSlots));
    }

    [Fact]
    public void Colours_with_identical_contents_are_still_different_colours()
    {
        var a = new TileData("red", new Color(1, 0, 0), "heart");
        var b = new TileData("red", new Color(1, 0, 0), "heart");
        // Equality is by instance, so two colours with the same name, tint and symbol must not be
        // treated as one.
        Assert.NotEqual(a, b);
        Assert.False(a.Equals(b));
        Assert.Equal(a, a);
    }
}
