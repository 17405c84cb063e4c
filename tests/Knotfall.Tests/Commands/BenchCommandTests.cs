/*
 * Runs the bench command in process and checks its report, its refusals and its exit codes. Most
 * tests go through BenchCommand.Run with string writers and read the report by line position, so
 * the order of the lines is part of what they hold fixed. One test calls MeasureCutFrame and
 * Problem directly, because it needs a sleeping board, which it gets by passing wake: false.
 * Timings vary by machine and are matched only by their wording or number format, while counts are
 * compared exactly.
 */
using Knotfall.Commands;
using Knotfall.Game.Flow;
using Knotfall.Sim;

namespace Knotfall.Tests.Commands;

public sealed class BenchCommandTests
{
    /// <summary>
    /// The rope count follows the tiles at four ropes to three tiles, rounded down: 150 give 200,
    /// and 40 give 53. The swipe still cuts 20 on the smaller board.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "board: 150 tiles, 200 ropes; ropes cut in the swipe frame: 20..20", 150)]
    [InlineData(new[] { "--tiles", "40" }, "board: 40 tiles, 53 ropes; ropes cut in the swipe frame: 20..20", 40)]
    public void The_bench_swipe_cuts_twenty_ropes_in_one_frame_of_one_step_on_a_board_awake_as_the_bare_one(string[] options, string boardLine, int tiles)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Two runs keep the test short; the command's own error text becomes the failure message.
        Assert.True(BenchCommand.Run(["--runs", "2", .. options], stdout, stderr) == 0, stderr.ToString());
        var lines = stdout.ToString().Split(Environment.NewLine);
        Assert.Equal(boardLine, lines[0]);
        // The two timing lines that tools read, then the bytes of the swipe frame and of an idle frame.
        Assert.StartsWith("game frame with the 20-rope swipe (headless): median ", lines[1]);
        Assert.StartsWith("bare Aether step of 0.02 s, same bodies and joints: median ", lines[2]);
        Assert.StartsWith("allocated in the swipe frame: median ", lines[3]);
        // This is exact: a single byte allocated in any of the 60 idle frames fails the test.
        Assert.Equal("allocated in an idle frame of MainLevel (first level): max 0 B over 60 frames", lines[4]);
        Assert.StartsWith($"awake in the timed step: game {tiles}..{tiles} of {tiles} dynamic bodies", lines[5]);
        // The same line is checked from both ends, which leaves the text between the game's and
        // the bare world's figures free.
        Assert.EndsWith($"bare {tiles} of {tiles}", lines[5]);
        Assert.Equal("contacts tested in the step: game 0, bare 0 (tiles pass through one another on both); physics steps of 0.02 s in each timed frame: 1..1", lines[6]);
        Assert.StartsWith("game frame ÷ bare step (medians): ", lines[7]);
    }

    [Fact]
    public void A_board_left_to_sleep_before_the_timed_frame_is_refused()
    {
        var content = HeadlessHost.LoadContent(null, TextWriter.Null)!;
        var phase = BenchBoard.Build(content.ColorList.Select(c => c.Id).ToList());
        // With 400 frames to settle and no waking, all 150 bodies are asleep by the timed frame,
        // so its time would say nothing about a moving board.
        var asleep = BenchCommand.MeasureCutFrame(content, phase, seed: 0, settleFrames: 400, wake: false);
        Assert.Equal((0, 150), (asleep.Awake, asleep.Dynamic));
        Assert.Contains("the board was asleep in the timed frame (0 of 150 dynamic bodies awake)", BenchCommand.Problem([asleep]));

        // The same 400 frames with wake left at its default give a measurement that is accepted.
        var awake = BenchCommand.MeasureCutFrame(content, phase, seed: 0, settleFrames: 400);
        Assert.Null(BenchCommand.Problem([awake]));
        // Only the step count differs from the accepted measurement, so the complaint can come
        // from nothing else.
        Assert.Contains("0 physics steps", BenchCommand.Problem([awake with { Steps = 0 }]));
    }

    [Fact]
    public void A_level_bench_plays_the_stored_solution_to_the_win_and_times_every_frame()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.True(BenchCommand.Run(["--level", "first-cut", "--runs", "1"], stdout, stderr) == 0, stderr.ToString());
        var lines = stdout.ToString().Split(Environment.NewLine);
        // The frame count is left open; the win itself is required.
        Assert.Matches(@"^level: first-cut, first-cut\.json: won after \d+ frames", lines[0]);
        Assert.Matches(@"^engine update per frame \(headless\): median [\d.]+ ms, p95 [\d.]+ ms, worst [\d.]+ ms over \d+ frames \(1 plays\)$", lines[1]);
        Assert.StartsWith("dynamic bodies awake at a frame's start: median ", lines[2]);
        Assert.Empty(stderr.ToString());
    }

    /// <summary>
    /// The rows cover a value out of range, options that do not go together, a level with no stored
    /// solution and a script file that is missing. All share exit code 2, so the message is what
    /// tells them apart.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--runs", "0" }, "--runs")]
    [InlineData(new[] { "--script", "x.json" }, "--script needs --level")]
    [InlineData(new[] { "--level", "first-cut", "--tiles", "40" }, "--tiles is the board's")]
    [InlineData(new[] { "--level", "no-such-level-here" }, "no stored solution for 'no-such-level-here'")]
    [InlineData(new[] { "--level", "first-cut", "--script", "/nonexistent/x.json" }, "cannot read")]
    public void A_bad_option_or_a_missing_solution_exits_2_and_says_which(string[] args, string message)
    {
        var stderr = new StringWriter();
        Assert.Equal(2, BenchCommand.Run(args, new StringWriter(), stderr));
        Assert.Contains(message, stderr.ToString());
    }
}
