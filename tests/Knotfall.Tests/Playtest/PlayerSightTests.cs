using Knotfall.Game.Flow;
using Knotfall.Playtest;
using Knotfall.Testing;

namespace Knotfall.Tests.Playtest;

/// <summary>
/// The careful player and the planner decide on what a person sees. A tile whose colour decides
/// their first cut when it shows must not decide it from under a crate: the same board with the
/// crate's colour changed gives the same first cut.
/// </summary>
public sealed class PlayerSightTests
{
    private static readonly GameContent Content = ContentLoader.Load(null).Value!;

    // Two reds and two blues on ropes of their own, and a red over the tile under test, which hangs
    // lowest of all: when that tile shows red, cutting the top of its chain drops a pair.
    private const string BOARD = """
        {"phases": [{"bars": [{"id": "bar", "y": 6.5, "points": [
            {"id": "p1", "x": -3.0}, {"id": "p2", "x": -1.5}, {"id": "p3", "x": 0.0}, {"id": "p4", "x": 1.5}, {"id": "p5", "x": 3.0}]}],
          "tiles": [
            {"id": "top", "color": "red", "x": -3.0, "y": 4.8}, {"id": "under", "color": "COLOUR", "x": -3.0, "y": 2.2HIDDEN},
            {"id": "r2", "color": "red", "x": -1.5, "y": 4.4}, {"id": "r3", "color": "red", "x": 0.0, "y": 4.4},
            {"id": "b1", "color": "blue", "x": 1.5, "y": 4.4}, {"id": "b2", "color": "blue", "x": 3.0, "y": 4.4}],
          "ropes": [{"from": "p1", "to": "top"}, {"from": "top", "to": "under"}, {"from": "p2", "to": "r2"},
            {"from": "p3", "to": "r3"}, {"from": "p4", "to": "b1"}, {"from": "p5", "to": "b2"}]}]}
        """;

    private static LevelData Level(string colour, bool hidden)
    {
        using var folder = new TempFolder("sight");
        var path = folder[$"sight-{colour}.json"];
        File.WriteAllText(path, BOARD.Replace("COLOUR", colour).Replace("HIDDEN", hidden ? ", \"hidden\": true" : ""));
        return ContentLoader.LoadLevelFile(path, Content).Value!;
    }

    /// <summary>The first rope the player cuts in a whole play, and how both players judge every cut of that first board.</summary>
    private static (string FirstCut, string Careful, string Planner) Play(LevelData level, Players.Kind kind)
    {
        string? first = null, careful = null, planner = null;
        Players.Play(Content, level, kind, 7, (_, board, rope) =>
        {
            if (first is not null) return;
            first = rope;
            var seen = board.AsSeen();
            careful = string.Join("; ", CarefulPlayer.Rank(seen));
            planner = string.Join("; ", new Planner().Values(seen));
        });
        return (first!, careful!, planner!);
    }

    [Theory]
    [InlineData(Players.Kind.Careful)]
    [InlineData(Players.Kind.Planner)]
    public void A_colour_under_a_crate_changes_neither_the_first_cut_nor_how_any_cut_is_judged(Players.Kind kind)
    {
        // Seen, the colour matters: the fixture tells a player that reads it from one that does not.
        var (seenRed, seenBlue) = (Play(Level("red", hidden: false), kind), Play(Level("blue", hidden: false), kind));
        Assert.NotEqual(seenRed.Careful, seenBlue.Careful);
        Assert.NotEqual(seenRed.Planner, seenBlue.Planner);

        var (crateRed, crateBlue) = (Play(Level("red", hidden: true), kind), Play(Level("blue", hidden: true), kind));
        Assert.Equal(crateRed, crateBlue);
    }
}
