namespace Knotfall.Game.Flow;

/// <summary>Holder of the game's enumerations.</summary>
public static class Enums
{
    /// <summary>The state of the level being played.</summary>
    public enum GameState
    {
        /// <summary>The level runs; tiles may land, combos may be collected, the level may be won or lost.</summary>
        Playing = 0,
        /// <summary>The last phase was cleared; never left until the scene reloads.</summary>
        Won = 1,
        /// <summary>The level was lost; never left until the scene reloads.</summary>
        Failed = 2,
    }
}
