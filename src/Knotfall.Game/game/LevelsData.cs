using Knotfall.Engine.Core;

namespace Knotfall.Game.Flow;

/// <summary>
/// The order in which levels are played (content/levels.json), and the level a player chose to
/// play next (a level of the map), which the next load of the game scene plays in place of the
/// level the finished count names.
/// </summary>
public sealed class LevelsData
{
    // The choice belongs to the engine that made it: content shared by several games in one
    // process (tests) never hands one game's choice to another.
    private (GameEngine Engine, LevelData Level, int Number)? _chosen;

    public LevelsData(IReadOnlyList<LevelData> initialLevels, IReadOnlyList<LevelData> mainRotation)
    {
        this.initialLevels = initialLevels;
        this.mainRotation = mainRotation;
    }

    /// <summary>Played once each, in order; the first is also the fallback. Never empty.</summary>
    public readonly IReadOnlyList<LevelData> initialLevels;
    /// <summary>Played in a repeating cycle after the initial levels; may be empty.</summary>
    public readonly IReadOnlyList<LevelData> mainRotation;

    /// <summary>Plays <paramref name="level"/> as level <paramref name="number"/> at the next load of the game scene in <paramref name="engine"/>.</summary>
    public void ChooseNext(GameEngine engine, LevelData level, int number) => _chosen = (engine, level, number);

    /// <summary>The level chosen for this load, if one was (once: the choice is used up), its number stamped.</summary>
    public LevelData? TakeChoice(GameEngine engine)
    {
        var chosen = _chosen;
        _chosen = null;
        if (chosen is not { } c || c.Engine != engine) return null;
        c.Level.LevelAsInt = c.Number;
        return c.Level;
    }

    /// <summary>
    /// Which encore <paramref name="level"/> is when played as level <paramref name="number"/>: the
    /// 1-based place of its board in the rotation, or null for an opening level.
    /// </summary>
    public int? EncoreNumberOf(LevelData level, int number)
    {
        if (number <= initialLevels.Count || mainRotation.Count == 0) return null;
        var index = (int)((number - (long)initialLevels.Count - 1) % mainRotation.Count);
        if (ReferenceEquals(mainRotation[index], level)) return index + 1;
        // A count held at its largest no longer moves the rotation on: the board still says which encore it is.
        for (var i = 0; i < mainRotation.Count; i++)
            if (ReferenceEquals(mainRotation[i], level)) return i + 1;
        return null;
    }

    /// <summary>The level number an encore is first played as: the one after the opening list, and so on.</summary>
    public int EncoreLevelNumber(int encore) => initialLevels.Count + encore;

    /// <summary>The level to play now, from the number of levels finished; stamps its <see cref="LevelData.LevelAsInt"/>.</summary>
    public LevelData GetLevelInfo()
    {
        var finished = GameData.LevelsFinished;
        var level = initialLevels[0];
        if (finished < initialLevels.Count) level = initialLevels[finished];
        else if (mainRotation.Count > 0) level = mainRotation[(finished - initialLevels.Count) % mainRotation.Count];
        level.LevelAsInt = GameData.AddWithoutWrapping(finished, 1);
        return level;
    }
}
