using Knotfall.Commands;

namespace Knotfall.Tests.Commands;

public sealed class BenchCommandTests
{
    [Fact]
    public void The_bench_swipe_cuts_twenty_ropes_in_one_frame_on_the_big_board()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, BenchCommand.Run(["--runs", "2"], stdout, new StringWriter()));
        Assert.Equal("board: 150 tiles, 200 ropes; ropes cut in the swipe frame: 20..20", stdout.ToString().Split(Environment.NewLine)[0]);
    }

    [Fact]
    public void A_bad_option_exits_2()
        => Assert.Equal(2, BenchCommand.Run(["--runs", "0"], new StringWriter(), new StringWriter()));
}
