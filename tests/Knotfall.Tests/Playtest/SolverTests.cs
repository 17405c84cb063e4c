using Knotfall.Game.Flow;
using Knotfall.Playtest;
using Knotfall.Sim;
using Knotfall.Testing;

namespace Knotfall.Tests.Playtest;

/// <summary>
/// The search itself, made to start from bad choices: with its ordering turned upside down its
/// first plays lose, and it has to branch from decision points it replays frame for frame, each
/// met again exactly as before. The win it reports must replay from its moves alone, and close a
/// level's introduction the way a new player does.
/// </summary>
public sealed class SolverTests
{
    // Four colours of three tiles, each on its own rope: two of every colour fill the seven slots
    // with nothing to pop, so cutting in a bad order loses.
    private const string FOUR_COLOURS = """
        {"phases": [{"bars": [{"id": "bar", "y": 6.5, "points": [
            {"id": "p1", "x": -3.3}, {"id": "p2", "x": -2.1}, {"id": "p3", "x": -0.9}, {"id": "p4", "x": 0.3}, {"id": "p5", "x": 1.5}, {"id": "p6", "x": 2.7}]}],
          "tiles": [
            {"id": "a1", "color": "red", "x": -3.3, "y": 4.8}, {"id": "a2", "color": "blue", "x": -2.1, "y": 4.8}, {"id": "a3", "color": "yellow", "x": -0.9, "y": 4.8},
            {"id": "a4", "color": "green", "x": 0.3, "y": 4.8}, {"id": "a5", "color": "red", "x": 1.5, "y": 4.8}, {"id": "a6", "color": "blue", "x": 2.7, "y": 4.8},
            {"id": "b1", "color": "yellow", "x": -3.3, "y": 3.2}, {"id": "b2", "color": "green", "x": -2.1, "y": 3.2}, {"id": "b3", "color": "red", "x": -0.9, "y": 3.2},
            {"id": "b4", "color": "blue", "x": 0.3, "y": 3.2}, {"id": "b5", "color": "yellow", "x": 1.5, "y": 3.2}, {"id": "b6", "color": "green", "x": 2.7, "y": 3.2}],
          "ropes": [
            {"from": "p1", "to": "a1"}, {"from": "p2", "to": "a2"}, {"from": "p3", "to": "a3"}, {"from": "p4", "to": "a4"}, {"from": "p5", "to": "a5"}, {"from": "p6", "to": "a6"},
            {"from": "a1", "to": "b1"}, {"from": "a2", "to": "b2"}, {"from": "a3", "to": "b3"}, {"from": "a4", "to": "b4"}, {"from": "a5", "to": "b5"}, {"from": "a6", "to": "b6"}]}]}
        """;

    [Fact]
    public void Starting_from_the_worst_cuts_the_search_branches_until_it_wins_and_the_win_replays()
    {
        var content = SharedContent();
        var level = Level(content, FOUR_COLOURS);
        var worstFirst = (BoardView board) => Enumerable.Reverse(MoveOrdering.Rank(board, seeHidden: true, lookAhead: false)).ToList();

        var found = new Solver(content, level, budgetSeconds: 900, wallCapSeconds: 120, worstFirst).Solve();

        Assert.True(found.Won, $"no win in {found.Tries} plays ({found.SpentSeconds:0} s)");
        Assert.True(found.Tries > 1, "the first play won: the board does not make the search branch");
        Assert.Equal(0, found.Diverged);
        var options = SimOptions.Parse(["--level", level.Name], out _)!;
        var result = new SimRun(options, SimScript.Parse(ScriptWriter.Write(found.Moves), "found.json"), new SimTrace(null), TextWriter.Null).Play(content, level);
        Assert.Contains("\"outcome\":\"won\"", result);
    }

    [Fact]
    public void A_level_s_introduction_is_closed_by_a_tap_in_the_solution_as_a_new_player_sees_it()
    {
        var content = SharedContent();
        var level = Level(content, FOUR_COLOURS.Replace("{\"phases\":", "{\"introduction\": {\"text\": \"Two of a kind are not enough.\"}, \"phases\":"));
        Assert.NotNull(level.Introduction);

        var found = new Solver(content, level, budgetSeconds: 900, wallCapSeconds: 120).Solve();
        Assert.True(found.Won);
        Assert.Contains(found.Moves, m => m is PressAction);

        // Replayed on a fresh store, as plain sim does: the message shows, and is gone by the win.
        var shown = false;
        bool? openAtWin = null;
        var options = SimOptions.Parse(["--level", level.Name], out _)!;
        var run = new SimRun(options, SimScript.Parse(ScriptWriter.Write(found.Moves), "found.json"), new SimTrace(null), TextWriter.Null);
        run.FrameHook = (r, _) =>
        {
            var canvas = r.Engine.Scenes.Active.FindFirst<Knotfall.Game.Tutorials.TutorialCanvas>();
            shown |= canvas is not null;
            if (GameManager.Instance?.State == Knotfall.Game.Flow.Enums.GameState.Won) openAtWin ??= canvas is not null;
            return true;
        };
        Assert.Contains("\"outcome\":\"won\"", run.Play(content, level));
        Assert.True(shown);
        Assert.False(openAtWin);
    }

    private static GameContent SharedContent() => ContentLoader.Load(null).Value!;

    private static LevelData Level(GameContent content, string json)
    {
        using var folder = new TempFolder("solver");
        var path = folder["four-by-three.json"];
        File.WriteAllText(path, json);
        return ContentLoader.LoadLevelFile(path, content).Value!;
    }
}
