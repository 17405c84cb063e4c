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
    /// <summary>Gems a hint costs, paid only when one is shown.</summary>
    public uint HintPrice { get; init; } = 25;
    /// <summary>Gems an undo of the last cut costs.</summary>
    public uint UndoPrice { get; init; } = 10;
    /// <summary>Slots a continue adds to the tray, for <see cref="BuyExtraMovesPrice"/>, once per play.</summary>
    public int ContinueSlots { get; init; } = 1;

    /// <summary>The most a price may be: a total of gems never holds more.</summary>
    public const uint MAX_PRICE = int.MaxValue;
    /// <summary>The most slots a continue may add: more would not fit beside the tray in the view.</summary>
    public const int MAX_CONTINUE_SLOTS = 2;
}
