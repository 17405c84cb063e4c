using Knotfall.Game.Flow;
using Knotfall.Playtest;
using Knotfall.Testing;

namespace Knotfall.Tests.Playtest;

/// <summary>
/// The careful player and the planner decide on what a person sees. Each board below hides one
/// tile's colour (COLOUR): under a crate, above the view of a sliding board, or inside a generator
/// behind the tile it lets out first. Played with that colour red and then yellow (a colour found
/// nowhere else on the board), both players make
/// the same cuts and judge every cut alike for as long as the two boards look the same; once the
/// tile shows, its colour counts (so the boards do tell a player that peeks from one that does not).
/// </summary>
public sealed class PlayerSightTests
{
    private static readonly GameContent Content = ContentLoader.Load(null).Value!;

    // Two reds and two blues on ropes of their own, and a red over the crate, which hangs lowest of
    // all: when the crate shows red, cutting the top of its chain drops a pair.
    private const string CRATE = """
        {"phases": [{"bars": [{"id": "bar", "y": 6.5, "points": [
            {"id": "p1", "x": -3.0}, {"id": "p2", "x": -1.5}, {"id": "p3", "x": 0.0}, {"id": "p4", "x": 1.5}, {"id": "p5", "x": 3.0}]}],
          "tiles": [
            {"id": "top", "color": "red", "x": -3.0, "y": 4.8}, {"id": "under", "color": "COLOUR", "x": -3.0, "y": 2.2, "hidden": true},
            {"id": "r2", "color": "red", "x": -1.5, "y": 4.4}, {"id": "r3", "color": "red", "x": 0.0, "y": 4.4},
            {"id": "b1", "color": "blue", "x": 1.5, "y": 4.4}, {"id": "b2", "color": "blue", "x": 3.0, "y": 4.4}],
          "ropes": [{"from": "p1", "to": "top"}, {"from": "top", "to": "under"}, {"from": "p2", "to": "r2"},
            {"from": "p3", "to": "r3"}, {"from": "p4", "to": "b1"}, {"from": "p5", "to": "b2"}]}]}
        """;

    // A bar far above the view: the tile under test and a green hang wholly above it; two reds and
    // a green on long ropes reach down into it. Once those three have gone the bar comes down and
    // the two above show: a red there completes the reds in the tray, another colour is a newcomer.
    private const string ABOVE_THE_VIEW = """
        {"phases": [{"bars": [{"id": "bar", "y": 13.0, "points": [
            {"id": "p1", "x": -3.0}, {"id": "p2", "x": -1.5}, {"id": "p3", "x": 0.0}, {"id": "p4", "x": 1.5}, {"id": "p5", "x": 3.0}]}],
          "tiles": [
            {"id": "high", "color": "COLOUR", "x": -3.0, "y": 10.8}, {"id": "g1", "color": "green", "x": -1.5, "y": 11.4},
            {"id": "r1", "color": "red", "x": 0.0, "y": 4.4}, {"id": "r2", "color": "red", "x": 1.5, "y": 4.4}, {"id": "g2", "color": "green", "x": 3.0, "y": 4.4}],
          "ropes": [{"from": "p1", "to": "high"}, {"from": "p2", "to": "g1"}, {"from": "p3", "to": "r1"},
            {"from": "p4", "to": "r2"}, {"from": "p5", "to": "g2"}]}]}
        """;

    // A generator lets out a red first and COLOUR next; a red, two blues and two greens hang beside
    // it. What comes out second decides whether it goes beside the red in the tray or alone.
    private const string GENERATOR = """
        {"phases": [{"bars": [{"id": "bar", "y": 6.5, "points": [
            {"id": "p1", "x": -3.0}, {"id": "p2", "x": -1.5}, {"id": "p3", "x": 0.0}, {"id": "p4", "x": 1.5}, {"id": "p5", "x": 3.0}]}],
          "tiles": [
            {"id": "gen", "generator": ["red", "COLOUR", "green"], "ropeLength": 3.0, "x": 0.0, "y": 4.9},
            {"id": "r1", "color": "red", "x": -3.0, "y": 4.4}, {"id": "g1", "color": "green", "x": -1.5, "y": 4.4},
            {"id": "b1", "color": "blue", "x": 1.5, "y": 4.4}, {"id": "b2", "color": "blue", "x": 3.0, "y": 4.4},
            {"id": "g2", "color": "green", "x": -1.5, "y": 2.8}],
          "ropes": [{"from": "p3", "to": "gen", "breakable": false}, {"from": "p1", "to": "r1"}, {"from": "p2", "to": "g1"},
            {"from": "g1", "to": "g2"}, {"from": "p4", "to": "b1"}, {"from": "p5", "to": "b2"}]}]}
        """;

    public static TheoryData<string, Players.Kind> Boards()
    {
        var data = new TheoryData<string, Players.Kind>();
        foreach (var board in (string[])[nameof(CRATE), nameof(ABOVE_THE_VIEW), nameof(GENERATOR)])
        foreach (var kind in (Players.Kind[])[Players.Kind.Careful, Players.Kind.Planner])
            data.Add(board, kind);
        return data;
    }

    private static string Board(string name) => name switch
    {
        nameof(CRATE) => CRATE,
        nameof(ABOVE_THE_VIEW) => ABOVE_THE_VIEW,
        _ => GENERATOR,
    };

    /// <summary>
    /// One decision of a play: the board the players are handed (every colour it holds, which must be
    /// only what shows, and the tray), the rope cut, and how both players judge every cut then.
    /// </summary>
    private sealed record Decision(string Seen, string Cut, string Careful, string Planner);

    private static List<Decision> Play(string board, string colour, Players.Kind kind)
    {
        using var folder = new TempFolder("sight");
        var path = folder[$"sight-{colour}.json"];
        File.WriteAllText(path, board.Replace("COLOUR", colour));
        var loaded = ContentLoader.LoadLevelFile(path, Content);
        Assert.True(loaded.Value is not null, string.Join("\n", loaded.ErrorLines));
        var decisions = new List<Decision>();
        Players.Play(Content, loaded.Value!, kind, 7, (_, view, rope) =>
        {
            var seen = view.AsSeen();
            decisions.Add(new Decision(
                string.Join(" ", seen.Tiles.Select(t => $"{t.Id}={t.Color}/{t.TrueColor}/{t.NextColor}")) + " | " + string.Join(" ", seen.Tray)
                    + " | knows " + string.Join(" ", Content.ColorList.Where(c => seen.ColourOf(c.Id) is not null).Select(c => c.Id)),
                rope,
                string.Join("; ", CarefulPlayer.Rank(seen)),
                string.Join("; ", new Planner().Values(seen))));
        });
        return decisions;
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void What_a_player_cannot_see_changes_no_cut_nor_how_any_cut_is_judged(string board, Players.Kind kind)
    {
        var (red, yellow) = (Play(Board(board), "red", kind), Play(Board(board), "yellow", kind));
        Assert.NotEmpty(red);
        Assert.Equal(red[0].Seen, yellow[0].Seen);

        // Alike for as long as the boards look alike.
        var shown = 0;
        while (shown < Math.Min(red.Count, yellow.Count) && red[shown].Seen == yellow[shown].Seen)
        {
            Assert.Equal(red[shown], yellow[shown]);
            shown++;
        }
        // Then the tile has shown, and its colour counts.
        Assert.True(shown < Math.Min(red.Count, yellow.Count), $"the tile under test never showed while both players still had a cut to make:\n{string.Join("\n", red.Select(d => d.Seen))}");
        Assert.True(red[shown].Careful != yellow[shown].Careful || red[shown].Planner != yellow[shown].Planner,
            $"the colour shown changed nothing: {red[shown]} / {yellow[shown]}");
    }
}
