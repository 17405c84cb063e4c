using Knotfall.Game.Flow;
using Knotfall.Playtest;
using Knotfall.Testing;

namespace Knotfall.Tests.Playtest;

/// <summary>
/// The fall model's guess at a cut, on a board read from the running game: it finds what falls by
/// the game's hang search and lands it by the game's tray rule, with the combo length of the
/// content being played, not a length of its own.
/// </summary>
public sealed class FallModelTests
{
    // A column of three reds on one bar point (ropes "top", "mid", "low"), a fourth red alone on another ("side").
    private const string COLUMN = """
        {"phases": [{"bars": [{"id": "bar", "y": 6.5, "points": [{"id": "p1", "x": -1}, {"id": "p2", "x": 1}]}],
          "tiles": [{"id": "r1", "color": "red", "x": -1, "y": 4.5}, {"id": "r2", "color": "red", "x": -1, "y": 3},
            {"id": "r3", "color": "red", "x": -1, "y": 1.5}, {"id": "r4", "color": "red", "x": 1, "y": 4.5}],
          "ropes": [{"id": "top", "from": "p1", "to": "r1"}, {"id": "mid", "from": "r1", "to": "r2"}, {"id": "low", "from": "r2", "to": "r3"},
            {"id": "side", "from": "p2", "to": "r4"}]}]}
        """;

    [Fact]
    public void A_cut_brings_down_what_hangs_below_it_lowest_first()
    {
        var board = FirstBoard(ContentLoader.Load(null).Value!);
        string[] Ids(IEnumerable<int> tiles) => tiles.Select(i => board.Tiles[i].Id).ToArray();

        Assert.Empty(FallModel.Falling(board, new HashSet<string>()));
        Assert.Equal(["r1", "r2", "r3"], Ids(FallModel.Falling(board, new HashSet<string> { "top" })));
        Assert.Equal(["r3", "r2"], Ids(FallModel.Drop(board, "mid", [])));
        // What is already falling is not brought down again.
        Assert.Equal(["r1"], Ids(FallModel.Drop(board, "top", FallModel.Falling(board, new HashSet<string> { "mid" }))));
        Assert.Equal(["r4"], Ids(FallModel.Drop(board, "side", [])));
    }

    [Theory]
    [InlineData(3, 3, 3, 0)]
    [InlineData(3, 4, 3, 1)]
    [InlineData(4, 3, 0, 3)]
    [InlineData(4, 4, 4, 0)]
    public void The_guessed_tray_pops_runs_of_the_contents_combo_length(int combo, int reds, int popped, int left)
    {
        var shipped = ContentLoader.Load(null).Value!;
        var config = shipped.Config;
        var content = new GameContent
        {
            Config = new ConfigData { AmountForCombo = combo, CollectorSlotsAmount = config.CollectorSlotsAmount },
            Colors = shipped.Colors,
            ColorList = shipped.ColorList,
            Levels = shipped.Levels,
            LevelsByName = shipped.LevelsByName,
            ContentDirectory = shipped.ContentDirectory,
            AssetDirectory = shipped.AssetDirectory,
        };
        var board = FirstBoard(content);
        Assert.Equal(combo, board.Combo);

        var landed = FallModel.Land(board, [], Enumerable.Repeat<string?>("red", reds));

        Assert.NotNull(landed);
        Assert.Equal((popped, left), (landed.Value.Popped, landed.Value.Tray.Count));
    }

    [Fact]
    public void A_wild_tile_is_guessed_to_pop_with_the_colour_beside_it()
    {
        var board = FirstBoard(ContentLoader.Load(null).Value!, COLUMN
            .Replace("""{"id": "r4", "color": "red",""", """{"id": "r4", "wild": true,""").Replace("""{"id": "r3", "color": "red",""", """{"id": "r3", "color": "blue","""));
        Assert.NotNull(board.ColourOf("blue"));

        var landed = FallModel.Land(board, [], ["red", "wild", "red"])!.Value;
        Assert.Equal((0, 3), (landed.Tray.Count, landed.Popped));
        // A wild between a red and a blue pops with neither: they do not match each other.
        Assert.Equal(0, FallModel.Land(board, [], ["red", "wild", "blue"])!.Value.Popped);
    }

    /// <summary>The board as the players first see it, at rest.</summary>
    private static BoardView FirstBoard(GameContent content, string json = COLUMN)
    {
        using var folder = new TempFolder("fall-model");
        File.WriteAllText(folder["column.json"], json);
        var level = ContentLoader.LoadLevelFile(folder["column.json"], content).Value!;
        BoardView? seen = null;
        PlaySession.Play(content, level, 10, s =>
        {
            if (s.Manager is { } gm && BoardView.Read(gm) is { Busy: false, MessageOpen: false } board) seen = board;
            return seen is null;
        });
        return seen ?? throw new InvalidOperationException("the board never came to rest");
    }
}
