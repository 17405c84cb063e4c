/*
 * Loads small level files through ContentFolder and checks what the loader makes of a tile marked
 * wild. Phase writes one phase from tile text and rope text, and Load returns the value, error
 * lines and warning lines that the tests compare. The cases cover a wild that completes a run,
 * marks that are refused, and a wild that cannot serve two colours.
 */
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;

namespace Knotfall.Game.Tests.Formation;

/// <summary>The wild tile in a level file: how it is read, what is refused, and how the validator counts it.</summary>
public sealed class WildTileTests
{
    /// <summary>
    /// Points a and b come from the phase that ContentFolder.Phase writes. Tile lists used with
    /// these ropes must hold t1, t2 and t3, or a rope end names nothing.
    /// </summary>
    private const string ROPES = """{ "from": "a", "to": "t1" }, { "from": "b", "to": "t2" }, { "from": "t1", "to": "t3" }""";

    [Fact]
    public void A_tile_marked_wild_is_a_wild_tile_with_no_colour_of_its_own()
    {
        using var folder = new ContentFolder().Phase("""
            { "id": "t1", "color": "red", "x": -1.0, "y": 4.5 }, { "id": "t2", "wild": true, "x": 1.0, "y": 4.5 }, { "id": "t3", "color": "red", "x": -1.0, "y": 3.0 }
            """, ROPES);
        var result = folder.Load();

        Assert.Empty(result.ErrorLines);
        // Two reds and a wild make a run: nothing is left to never pop.
        Assert.Empty(result.WarningLines);
        var wild = result.Value!.LevelsByName["one"].Phases[0].Tiles[1];
        Assert.Same(TileKinds.Wild, wild.Kind);
        Assert.Null(wild.Color);
        Assert.Equal([new TrayTile("wild", "t2", "wild", AnyColour: true)], wild.Kind.TrayTiles(wild));
    }

    /// <summary>
    /// A false mark counts as no mark, so that row gets the error of a tile without a kind. A value
    /// of the wrong type is reported at the wild key, the other two at the tile.
    /// </summary>
    [Theory]
    [InlineData("""{ "id": "t2", "wild": true, "color": "red", "x": 1.0, "y": 4.5 }""", "levels/one.json $.phases[0].tiles[1]: a tile has \"color\" or \"wild\", not both")]
    [InlineData("""{ "id": "t2", "wild": false, "x": 1.0, "y": 4.5 }""", "levels/one.json $.phases[0].tiles[1]: a tile needs \"color\" (a colour tile), \"generator\" (a generator) or \"wild\" (a wild tile)")]
    [InlineData("""{ "id": "t2", "wild": "yes", "x": 1.0, "y": 4.5 }""", "levels/one.json $.phases[0].tiles[1].wild: must be true or false, not the string \"yes\"")]
    public void A_wild_mark_with_a_colour_or_that_is_not_true_is_refused_where_it_stands(string tile, string error)
    {
        using var folder = new ContentFolder().Phase($$"""
            { "id": "t1", "color": "red", "x": -1.0, "y": 4.5 }, {{tile}}, { "id": "t3", "color": "red", "x": -1.0, "y": 3.0 }
            """, ROPES);

        Assert.Contains(error, folder.Load().ErrorLines);
    }

    [Fact]
    public void The_validator_counts_a_wild_towards_one_colours_last_run_only()
    {
        // Two reds, two blues and one wild: the wild makes up the reds' run, the blues stay.
        using var folder = new ContentFolder().Phase("""
            { "id": "t1", "color": "red", "x": -1.0, "y": 4.5 }, { "id": "t2", "color": "blue", "x": 1.0, "y": 4.5 }, { "id": "t3", "color": "red", "x": -1.0, "y": 3.0 },
            { "id": "t4", "color": "blue", "x": 1.0, "y": 3.0 }, { "id": "t5", "wild": true, "x": 1.0, "y": 1.5 }
            """, ROPES + """, { "from": "t2", "to": "t4" }, { "from": "t4", "to": "t5" }""");

        // Two reds and the wild make 3, which leaves 2 blues. Single fails if the reds are
        // reported too, or if the wild is also lent to the blues and no warning is left.
        var warning = Assert.Single(folder.Load().WarningLines);
        Assert.Contains("2 blue tiles (t2, t4), not a multiple of 3", warning);
    }
}
