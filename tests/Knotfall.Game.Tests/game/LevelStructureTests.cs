using System.Numerics;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Tests.Flow;

/// <summary>What holds a tile, traced as the game hangs it: through other tiles, and from rope ends that name no target.</summary>
public sealed class LevelStructureTests
{
    private static readonly ConfigData Config = new() { AmountForCombo = 3, CollectorSlotsAmount = 7 };

    // A bar with points p1 (-1) and p2 (1) at 6.5; tiles a (-1, 4.5), b (-1, 2.5) and c (1, 4.5), all red.
    private static LevelData Board(params RopeDefinition[] ropes) => new("board", [new PhaseDefinition(
        [new BarDefinition("bar", 6.5f, [new BarPointDefinition("p1", -1f, 0f), new BarPointDefinition("p2", 1f, 0f)])],
        [new TileDefinition("a", -1f, 4.5f) { Color = "red" }, new TileDefinition("b", -1f, 2.5f) { Color = "red" }, new TileDefinition("c", 1f, 4.5f) { Color = "red" }],
        ropes)]);

    private static RopeDefinition Rope(string id, string from, string to, bool breakable = true) => new(id, new RopeEndDefinition(from, null), new RopeEndDefinition(to, null), breakable);

    private static List<string> Falls(LevelData level) => LevelStructure.Check(level, Config).Where(f => f.IsError).Select(f => f.Text).ToList();

    [Fact]
    public void A_tile_under_another_on_steel_alone_is_held_fast_and_the_whole_chain_is_named()
    {
        var faults = Falls(Board(Rope("r1", "p1", "a", breakable: false), Rope("r2", "a", "b", breakable: false), Rope("r3", "p2", "c")));
        Assert.Equal(
        [
            "tile a can never fall: it hangs from bar point p1 by a rope that no swipe can cut (r1 is a steel chain)",
            "tile b can never fall: it hangs from bar point p1 by ropes that no swipe can cut (r1 is a steel chain; r2 is a steel chain)",
        ], faults);
    }

    [Fact]
    public void Steel_below_a_rope_that_can_be_cut_comes_down_with_it()
        => Assert.Empty(Falls(Board(Rope("r1", "p1", "a"), Rope("r2", "a", "b", breakable: false), Rope("r3", "p2", "c"), Rope("r4", "b", "c", breakable: false))));

    [Fact]
    public void A_rope_end_with_no_target_holds_the_nearest_bar_point()
    {
        // Nearer p2 than p1 or any tile: the chain hangs c from p2.
        var bare = new RopeDefinition("r3", new RopeEndDefinition(null, new Vector2(0.8f, 6.3f)), new RopeEndDefinition("c", null), Breakable: false);
        var faults = Falls(Board(Rope("r1", "p1", "a"), Rope("r2", "a", "b"), bare));
        Assert.Equal(["tile c can never fall: it hangs from bar point p2 by a rope that no swipe can cut (r3 is a steel chain)"], faults);
    }
}
