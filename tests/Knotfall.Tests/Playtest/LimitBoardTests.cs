using Knotfall.Game.Flow;
using Knotfall.Playtest;
using Knotfall.Tests.Kit;

namespace Knotfall.Tests.Playtest;

/// <summary>
/// The board at every limit of the content (Playtest/limits/at-every-limit.json): the most tiles
/// and ropes a phase may hold, the most phases, tiles in a level, bars in a phase and points on a
/// bar, the longest generator queue and the longest message. It is valid, the playtester proves
/// it within its budget, and its stored win plays out within a plain run. A limit that moves
/// fails here first: build the board to the new limit (and measure it in the window, beside
/// grand-finale, as the closing notes of the limits did).
/// </summary>
public sealed class LimitBoardTests : IDisposable
{
    private readonly SimRunner _sim = new();

    public void Dispose() => _sim.Dispose();

    private static string Board => Path.Combine(AppContext.BaseDirectory, "Playtest", "limits", "at-every-limit.json");
    private static string Solution => Path.Combine(AppContext.BaseDirectory, "Playtest", "limits", "at-every-limit.solution.json");

    [Fact]
    public void The_board_is_valid_and_stands_at_every_limit()
    {
        var content = ContentLoader.Load(null).Value!;
        var read = ContentLoader.LoadLevelFile(Board, content);
        Assert.False(read.HasErrors, string.Join("\n", read.ErrorLines));
        var level = read.Value!;
        Assert.Equal(ContentLimits.MAX_PHASES, level.Phases.Count);
        Assert.Equal(ContentLimits.MAX_TILES_PER_PHASE, level.Phases.Max(p => p.Tiles.Count));
        Assert.Equal(ContentLimits.MAX_ROPES_PER_PHASE, level.Phases.Max(p => p.Ropes.Count));
        Assert.Equal(ContentLimits.MAX_TILES_PER_LEVEL, level.Phases.Sum(p => p.Tiles.Sum(t => t.Generator?.Count ?? 1)));
        Assert.Equal(ContentLimits.MAX_BARS_PER_PHASE, level.Phases.Max(p => p.Bars.Count));
        Assert.Equal(ContentLimits.MAX_POINTS_PER_BAR, level.Phases.Max(p => p.Bars.Max(b => b.Points.Count)));
        Assert.Equal(ContentLimits.MAX_GENERATOR_QUEUE, level.Phases.Max(p => p.Tiles.Max(t => t.Generator?.Count ?? 0)));
        Assert.Equal(ContentLimits.MAX_MESSAGE_CHARACTERS, level.Introduction!.Text.Length);
        Assert.Equal(ContentLimits.MAX_MESSAGE_LINES, level.Introduction.Text.Split('\n').Length);
    }

    [Fact]
    public void Its_stored_win_plays_out_within_a_plain_run()
    {
        var run = _sim.Run(null, "--level", Board, "--script", Solution);
        Assert.True(run.Exit == 0, run.Stderr);
        Assert.Equal("won", run.Outcome);
    }

    // The playtester's own search and layout check, as its report's "proven" and "layout" columns
    // come from them, at the command's default budget; its players and trap searches measure
    // difficulty, which a board built to the limits has no need of, and would cost a minute here.
    [Fact]
    public void The_playtester_proves_it_within_its_budget_with_its_layout_clean()
    {
        var runner = new JobRunner(ContentLoader.Load(null).Value!);
        var search = runner.Run(new PlaytestJob(0, PlaytestJob.SOLVE, Board, 0, 0, PlaytestOptions.DEFAULT_BUDGET));
        Assert.Null(search.Error);
        Assert.True(search.Won, $"no proof: {search.Cleared} of {search.Tiles} tiles popped, {search.Spent} game s spent");
        var layout = runner.Run(new PlaytestJob(1, PlaytestJob.LAYOUT, Board, 0, 0, 0));
        Assert.Null(layout.Error);
        Assert.Empty(layout.Faults!);
    }
}
