using Knotfall.Engine.Core;
using Knotfall.Game.Formation;

namespace Knotfall.Game.Flow;

/// <summary>
/// The one writer of currency: pays for every collected coloured tile into the stored total and
/// keeps what this load of the level earned, for the win screen (a new load starts again from 0);
/// and takes the price of a purchase (a hint, an undo, a continue) out of the total, never below
/// zero. Gems earned are never taken back: spending leaves <see cref="CurrencyEarnedThisLevel"/> as it is.
/// </summary>
public sealed class CurrencyRewardsManager : Behaviour
{
    public uint CurrencyEarnedThisLevel { get; private set; }

    private GameManager? _gameManager;

    public static CurrencyRewardsManager? Instance;

    /// <summary>What the player can buy with gems, as purchases name it.</summary>
    public const string HINT_ITEM = "hint";
    public const string UNDO_ITEM = "undo";
    public const string CONTINUE_ITEM = "continue";

    /// <summary>Raised after a purchase has been paid, with what was bought and its price (the analytics record it).</summary>
    public static event Action<string, uint>? OnSpent;

    protected override void OnCreate() => Instance = this;

    protected override void OnEnable()
    {
        GameManager.OnGameStarted += Initialize;
        NormalTile.OnCollected += NormalTileReward;
    }

    protected override void OnDisable()
    {
        GameManager.OnGameStarted -= Initialize;
        NormalTile.OnCollected -= NormalTileReward;
    }

    public void Initialize(GameManager gameManager) => _gameManager = gameManager;

    /// <summary>Every coloured tile pays the same; the tile itself is not read.</summary>
    public void NormalTileReward(NormalTile tile)
    {
        if (_gameManager is null) return; // no level has started in this scene
        var amount = _gameManager.Config.CurrencyForNormalTile;
        // Both totals stop at their largest value: a gain never takes them down.
        GameData.TotalPlayerCurrency = GameData.AddWithoutWrapping(GameData.TotalPlayerCurrency, amount);
        CurrencyEarnedThisLevel = (uint)Math.Min(uint.MaxValue, (ulong)CurrencyEarnedThisLevel + amount);
    }

    /// <summary>
    /// Pays <paramref name="amount"/> gems for <paramref name="item"/>: true when the total held
    /// enough and has been lowered by exactly that; false, with nothing written, when it would fall
    /// below zero. A price of 0 is paid without a write.
    /// </summary>
    public bool Spend(uint amount, string item)
    {
        var total = GameData.TotalPlayerCurrency;
        if (total < 0 || (uint)total < amount) return false;
        if (amount > 0) GameData.TotalPlayerCurrency = total - (int)amount;
        OnSpent?.Invoke(item, amount);
        return true;
    }

    /// <summary>
    /// An undo's replay popped tiles that the play it rewrote had not: they are paid now, once
    /// (the replay itself played on a copy of the store, where nothing it earned stays).
    /// </summary>
    internal void PayPopsFoundAgain(uint amount)
        => GameData.TotalPlayerCurrency = GameData.AddWithoutWrapping(GameData.TotalPlayerCurrency, amount);

    /// <summary>Whether the total holds at least <paramref name="amount"/> gems.</summary>
    public static bool CanAfford(uint amount) => GameData.TotalPlayerCurrency is var total && total >= 0 && (uint)total >= amount;

    // A scene that goes leaves no stale singleton behind: code that reaches for the instance of a
    // scene without one finds nothing rather than a destroyed object.
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
