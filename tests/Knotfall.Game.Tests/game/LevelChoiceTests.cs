/*
 * Checks how LevelsData.GetLevelInfo turns the saved count of finished levels into a level and its
 * number. The count comes from the static GameData, so each case gets its own in-memory store,
 * which Dispose detaches again.
 */
using Knotfall.Engine.Storage;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Tests.Flow;

public sealed class LevelChoiceTests : IDisposable
{
    public LevelChoiceTests() => GameData.Store = PreferenceStore.InMemory();
    public void Dispose() => GameData.Store = null!;

    private static LevelData Level(string name) => new(name, []);

    private static LevelsData Lists(string[] initial, string[] rotation)
    {
        // Distinct is needed because ToDictionary throws on a repeated key. A name used in both
        // lists ends up as one shared LevelData.
        var all = initial.Concat(rotation).Distinct().ToDictionary(n => n, Level);
        return new LevelsData(initial.Select(n => all[n]).ToList(), rotation.Select(n => all[n]).ToList());
    }

    /// <summary>
    /// With three initial levels and two in rotation, a count of 5 gives (5 - 3) % 2 = 0, so "r1"
    /// is played as number 6.
    /// </summary>
    [Theory]
    [InlineData(0, "i1", 1)]
    [InlineData(2, "i3", 3)]
    [InlineData(3, "r1", 4)]
    [InlineData(4, "r2", 5)]
    [InlineData(5, "r1", 6)]
    [InlineData(6, "r2", 7)]
    public void After_the_initial_levels_the_rotation_cycles_while_the_number_counts_on(int finished, string expected, int number)
    {
        GameData.LevelsFinished = finished;
        var level = Lists(["i1", "i2", "i3"], ["r1", "r2"]).GetLevelInfo();
        Assert.Equal((expected, number), (level.Name, level.LevelAsInt));
    }

    /// <summary>
    /// Counts past the two initial levels fall back to the first one. A stored -1 is read as 0, and
    /// the number stops at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(0, "first", 1)]
    [InlineData(1, "second", 2)]
    [InlineData(2, "first", 3)]
    [InlineData(3, "first", 4)]
    [InlineData(50, "first", 51)]
    [InlineData(-1, "first", 1)]
    [InlineData(int.MaxValue - 1, "first", int.MaxValue)]
    [InlineData(int.MaxValue, "first", int.MaxValue)]
    public void Without_a_rotation_the_first_initial_level_is_played_again(int stored, string expected, int number)
    {
        GameData.LevelsFinished = stored;
        var level = Lists(["first", "second"], []).GetLevelInfo();
        Assert.Equal((expected, number), (level.Name, level.LevelAsInt));
    }
}
