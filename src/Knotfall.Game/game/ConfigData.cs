namespace Knotfall.Game.Flow;

/// <summary>The tuning values (content/config.json). A missing key keeps the default below.</summary>
public sealed class ConfigData
{
    // GAME FEEL
    public int AmountForCombo { get; init; } = 3;
    /// <summary>Not set by default: every game authors it.</summary>
    public int CollectorSlotsAmount { get; init; }
    public float DelayAfterWin { get; init; } = 1.0f;
    public float DelayAfterLose { get; init; } = 0.5f;

    // ECONOMY
    public uint CurrencyForNormalTile { get; init; } = 1;
    public uint BuyExtraMovesPrice { get; init; } = 150;
    public uint BuyExtraMovesAmount { get; init; } = 5;
}
