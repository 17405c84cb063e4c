using Knotfall.Testing;
using Knotfall.Tests.Kit;

namespace Knotfall.Tests.Commands;

/// <summary><c>knotfall bench --draw</c> in a real window, beside the bare window it builds and starts.</summary>
[Collection(Apart.DRAW_BENCH)]
public sealed class DrawBenchTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder _folder = new("draw-bench");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_drawing_bench_times_the_board_idle_and_swiped_beside_the_bare_window_at_its_size()
    {
        if (!WindowRun.Available)
        {
            output.WriteLine(WindowRun.WHY_NOT);
            return;
        }
        var run = WindowRun.Run(TimeSpan.FromMinutes(4), liquidShader: null, "bench", "--draw", "--tiles", "20", "--screenshots", _folder.Path);
        output.WriteLine(run.Stdout + run.Stderr);
        Assert.True(run.ExitCode == 0, run.Stderr);
        var lines = run.Stdout.Split('\n', StringSplitOptions.TrimEntries);
        var size = System.Text.RegularExpressions.Regex.Match(lines[0], @"^run 1 of 1: bench-board in the window, (\d+) x (\d+) px").Groups;
        Assert.True(size[0].Success, lines[0]);
        // Two stretches, each with the game's figures, the bare window's (with and without MSAA) and the ratios.
        Assert.Contains(lines, l => l.StartsWith("idle (the board in place, nothing touched): 60 frames; per frame "));
        Assert.Contains(lines, l => l.StartsWith("the 20-rope swipe and the next 4 s: 240 frames; per frame "));
        Assert.Equal(2, lines.Count(l => l.StartsWith("game: frame median ") && l.Contains("frames over 2 ms, ") && l.Contains(" over it in the thread's processor time, worst ")));
        Assert.Equal(2, lines.Count(l => l.StartsWith("bare window, as much per frame: frame median ")));
        Assert.Equal(2, lines.Count(l => l.StartsWith("game ÷ bare window: median ")));
        Assert.Equal(2, lines.Count(l => l.StartsWith("game ÷ bare window without MSAA: median ")));
        // The pictures of the idle board and of the swipe.
        foreach (var shot in new[] { "bench-board-idle.png", "bench-board-swipe.png" })
            Assert.True(PngImage.Read(Path.Combine(_folder.Path, shot)).DistinctColors() > 200, $"{shot} is nearly blank");
    }
}
