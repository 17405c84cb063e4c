/*
 * Checks which mechanics Mechanics.Of names for a board, and in what order. Each case hangs the
 * same red tiles a, b and c under one bar with points p and q, so only the ropes can change the
 * answer.
 */
using Knotfall.Game.Flow;
using Knotfall.Playtest;

namespace Knotfall.Tests.Playtest;

public sealed class MechanicsTests
{
    private static readonly BarDefinition Bar = new("bar", 6.5f, [new("p", -1f, 0f), new("q", 1f, 0f)]);

    private static RopeDefinition Rope(string id, string from, string to) => new(id, new(from, null), new(to, null));

    private static LevelData Level(params RopeDefinition[] ropes) => new("one", [new PhaseDefinition([Bar],
        [new("a", -1f, 4.9f) { Color = "red" }, new("b", 1f, 4.9f) { Color = "red" }, new("c", 0f, 3.3f) { Color = "red" }], ropes)]);

    /// <summary>
    /// In "V", tile a hangs from both p and q. In the last case r2 and r3 both join two tiles, yet
    /// c and b reach the bar only through a and r1, so neither rope is a bridge.
    /// </summary>
    public static TheoryData<string, LevelData, string[]> Boards => new()
    {
        // A rope between two tiles is a bridge only when each tile still hangs without it.
        { "chain", Level(Rope("r1", "p", "a"), Rope("r2", "q", "b"), Rope("r3", "a", "c")), ["chains"] },
        { "V", Level(Rope("r1", "p", "a"), Rope("r2", "q", "a"), Rope("r3", "q", "b"), Rope("r4", "p", "c")), ["V-ropes"] },
        { "bridge", Level(Rope("r1", "p", "a"), Rope("r2", "q", "b"), Rope("r3", "a", "b"), Rope("r4", "q", "c")), ["chains", "bridges"] },
        { "chain of two under one rope", Level(Rope("r1", "p", "a"), Rope("r2", "a", "c"), Rope("r3", "c", "b")), ["chains"] },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void Vs_and_bridges_are_told_apart_from_chains(string board, LevelData level, string[] expected)
        => Assert.True(expected.SequenceEqual(Mechanics.Of(level)), $"{board}: {string.Join(", ", Mechanics.Of(level))}");
}
