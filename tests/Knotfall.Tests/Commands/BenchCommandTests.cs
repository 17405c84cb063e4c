/*
 * Runs BenchCommand into a StringWriter and checks its report by line position: board size, rope
 * counts and idle-frame bytes must match exactly, while the measured medians are left open because
 * they vary from run to run.
 */
using Knotfall.Commands;

namespace Knotfall.Tests.Commands;

public sealed class BenchCommandTests
{
    [Theory]
    [InlineData(new string[0], "board: 150 tiles, 200 ropes; ropes cut in the swipe frame: 20..20")]
    [InlineData(new[] { "--tiles", "40" }, "board: 40 tiles, 53 ropes; ropes cut in the swipe frame: 20..20")]
    public void The_bench_swipe_cuts_twenty_ropes_in_one_frame_on_the_big_board(string[] options, string boardLine)
    {
        var stdout = new StringWriter();
        // The row's options follow the two runs, so the empty row measures the default board of
        // 150 tiles.
        Assert.Equal(0, BenchCommand.Run(["--runs", "2", .. options], stdout, new StringWriter()));
        var lines = stdout.ToString().Split(Environment.NewLine);
        Assert.Equal(boardLine, lines[0]);
        // The two timing lines that tools read, then the bytes of the swipe frame and of an idle frame.
        Assert.StartsWith("game frame with the 20-rope swipe (headless): median ", lines[1]);
        Assert.StartsWith("bare Aether step of 0.02 s, same bodies and joints: median ", lines[2]);
        Assert.StartsWith("allocated in the swipe frame: median ", lines[3]);
        Assert.Equal("allocated in an idle frame of MainLevel (first level): max 0 B over 60 frames", lines[4]);
    }

    /// <summary>
    /// Zero is refused as a number of runs, with the exit code used for bad command lines.
    /// </summary>
    [Fact]
    public void A_bad_option_exits_2()
        => Assert.Equal(2, BenchCommand.Run(["--runs", "0"], new StringWriter(), new StringWriter()));
}
