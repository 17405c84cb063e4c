using Knotfall.Engine.Core;
using Knotfall.Game.Formation;

namespace Knotfall.Game.Flow;

/// <summary>
/// The one writer of currency: pays for every collected coloured tile into the stored total and
/// keeps what this load of the level earned, for the win screen. A new load starts again from 0.
/// </summary>
public sealed class CurrencyRewardsManager : Behaviour
{
    public uint CurrencyEarnedThisLevel { get; private set; }

    private GameManager? _gameManager;

    public static CurrencyRewardsManager? Instance;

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

    // A scene that goes leaves no stale singleton behind: code that reaches for the instance of a
    // scene without one finds nothing rather than a destroyed object.
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
