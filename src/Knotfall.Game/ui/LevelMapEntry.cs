using Knotfall.Game.Flow;

namespace Knotfall.Game.UI;

/// <summary>How far the player has come with a place on the map.</summary>
public enum LevelMapEntryState
{
    /// <summary>Won before: it can be played again, and shows its best stars.</summary>
    Finished,
    /// <summary>The player's next level.</summary>
    Next,
    /// <summary>Not open yet.</summary>
    Locked,
}

/// <summary>
/// One level of the map: an opening level by its number, or an encore (a board of the rotation)
/// by its place and name. <see cref="Number"/> is the level number it is played as when chosen.
/// </summary>
public sealed record LevelMapEntry(string ButtonId, string Label, LevelData Level, int Number, LevelMapEntryState State, int Stars, string LockedHint);
