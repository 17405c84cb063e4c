namespace Knotfall.Game.Flow;

/// <summary>The order in which levels are played (content/levels.json).</summary>
public sealed class LevelsData
{
    public LevelsData(IReadOnlyList<LevelData> initialLevels, IReadOnlyList<LevelData> mainRotation)
    {
        this.initialLevels = initialLevels;
        this.mainRotation = mainRotation;
    }

    /// <summary>Played once each, in order; the first is also the fallback. Never empty.</summary>
    public readonly IReadOnlyList<LevelData> initialLevels;
    /// <summary>Played in a repeating cycle after the initial levels; may be empty.</summary>
    public readonly IReadOnlyList<LevelData> mainRotation;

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
