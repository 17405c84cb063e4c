using System.Globalization;
using Knotfall.Engine.Core;
using Knotfall.Game.Flow;
using Knotfall.Game.Platform;
using Knotfall.Game.UI;

namespace Knotfall.Game.Analytics;

/// <summary>
/// Reports level starts and ends to the publisher's analytics. It only listens: every handler turns
/// one game event into one facade call, on the main thread, inside that event. One attempt reads
/// <c>OnGameStarted</c>, then either <c>OnGameFinished(true)</c>, "Useless_Clicks" and, once the win
/// screen shows, "Win_Screen_Appeared"; or <c>OnGameFinished(false)</c> for a loss or a restart.
/// Every purchase in between (a hint, an undo, a continue) is one "Purchase" with its item and price.
/// </summary>
public sealed class GameEventsManager : Behaviour
{
    public const string USELESS_CLICKS_EVENT = "Useless_Clicks";
    public const string USELESS_CLICKS_AMOUNT = "Amount";
    public const string WIN_SCREEN_EVENT = "Win_Screen_Appeared";
    public const string PURCHASE_EVENT = "Purchase";
    public const string PURCHASE_ITEM = "Item";
    public const string PURCHASE_PRICE = "Price";

    private GameManager? _manager;

    public const string LEVEL_NUMBER_EVENT_NAME = "Level_No";

    /// <summary>The running level's one-based number in plain decimal digits.</summary>
    public string LevelNo => LevelNumber.ToString(CultureInfo.InvariantCulture);

    public uint EarnedThisLevel => CurrencyRewardsManager.Instance?.CurrencyEarnedThisLevel ?? 0u;

    private int LevelNumber => _manager?.Level.LevelAsInt ?? 0;

    // LogGameWon comes before LogUselessClicks on the same event: the order of subscription.
    protected override void OnEnable()
    {
        GameManager.OnGameStarted += LogGameStarted;
        GameManager.OnGameLost += LogGameLost;
        GameManager.OnGameWon += LogGameWon;
        GameManager.OnLevelRestarted += LogLevelRestart;
        WinScreen.OnSpawned += LogWinScreenAppeared;
        GameManager.OnGameWon += LogUselessClicks;
        CurrencyRewardsManager.OnSpent += LogPurchase;
    }

    protected override void OnDisable()
    {
        GameManager.OnGameStarted -= LogGameStarted;
        GameManager.OnGameLost -= LogGameLost;
        GameManager.OnGameWon -= LogGameWon;
        GameManager.OnLevelRestarted -= LogLevelRestart;
        WinScreen.OnSpawned -= LogWinScreenAppeared;
        GameManager.OnGameWon -= LogUselessClicks;
        CurrencyRewardsManager.OnSpent -= LogPurchase;
    }

    public void LogGameStarted(GameManager manager)
    {
        _manager = manager;
        if (Replaying) return;
        Pellmark.OnGameStarted(manager.Level.LevelAsInt.ToString(CultureInfo.InvariantCulture), null);
    }

    public void LogGameWon()
    {
        if (!Replaying) Pellmark.OnGameFinished(true, EarnedThisLevel, LevelNo, null);
    }

    public void LogUselessClicks()
    {
        if (Replaying) return;
        var properties = LevelProperties();
        properties[USELESS_CLICKS_AMOUNT] = _manager?.InteractionsCounter?.UselessClicksAmount ?? 0;
        Pellmark.TrackCustomEvent(USELESS_CLICKS_EVENT, properties, null, null);
    }

    public void LogGameLost()
    {
        if (!Replaying) Pellmark.OnGameFinished(false, EarnedThisLevel, LevelNo, null);
    }

    /// <summary>A restart from the settings panel ends the attempt exactly as a loss does.</summary>
    public void LogLevelRestart()
    {
        if (!Replaying) Pellmark.OnGameFinished(false, EarnedThisLevel, LevelNo, null);
    }

    public void LogWinScreenAppeared()
    {
        if (!Replaying) Pellmark.TrackCustomEvent(WIN_SCREEN_EVENT, LevelProperties(), null, null);
    }

    /// <summary>What was bought (its name, such as "hint") and the gems it cost.</summary>
    public void LogPurchase(string item, uint price)
    {
        if (Replaying) return;
        var properties = LevelProperties();
        properties[PURCHASE_ITEM] = item;
        properties[PURCHASE_PRICE] = (int)Math.Min(price, int.MaxValue);
        Pellmark.TrackCustomEvent(PURCHASE_EVENT, properties, null, null);
    }

    // An undo's rewind plays the level again: what it repeats was reported the first time.
    private static bool Replaying => PlayReplay.IsReplaying;

    // A fresh map for every call, with the level number first.
    private Dictionary<string, object> LevelProperties() => new() { [LEVEL_NUMBER_EVENT_NAME] = LevelNumber };
}
