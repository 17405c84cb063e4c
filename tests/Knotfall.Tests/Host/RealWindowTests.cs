using Knotfall.Demo;
using Xunit.Abstractions;

namespace Knotfall.Tests.Host;

/// <summary>
/// The game in a real window (under Xvfb when there is no display): it draws frames, saves the last
/// one and quits; the picture is then read back and looked at. Where no window can be opened at all
/// these tests pass with a message saying they were skipped.
/// </summary>
public sealed class RealWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "knotfall-window-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public RealWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private PngImage? Shoot(params string[] args)
    {
        if (!WindowRun.Available)
        {
            _output.WriteLine(WindowRun.WhyNot);
            return null;
        }
        var shot = Path.Combine(_dir, "shot.png");
        var result = WindowRun.Run(Timeout, [.. args, "--screenshot", shot, "--data-dir", _dir]);
        _output.WriteLine(result.Stderr);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}; stderr:\n{result.Stderr}");
        Assert.True(File.Exists(shot), "no screenshot was written");
        return PngImage.Read(shot);
    }

    [Fact]
    public void The_demo_shows_its_five_coloured_tiles()
    {
        if (Shoot("--scene", "demo", "--frames", "60") is not { } image) return;

        // The view is portrait 9:16, letterbox bars cropped away.
        Assert.InRange(image.Width / (double)image.Height, 0.55, 0.58);
        Assert.True(image.DistinctColors() > 200, $"only {image.DistinctColors()} colours: the picture is nearly blank");
        foreach (var c in DemoScene.TileColors)
        {
            var (r, g, b) = ((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255));
            Assert.True(image.CountNear(r, g, b, 28) > 40, $"the tile colour ({r},{g},{b}) is missing from the picture");
        }
    }

    [Fact]
    public void The_first_level_is_drawn()
    {
        if (Shoot("--scene", "MainLevel", "--frames", "30") is not { } image) return;

        Assert.True(image.DistinctColors() > 100, $"only {image.DistinctColors()} colours: the picture is nearly blank");
        var background = image[image.Width / 2, image.Height / 2];
        var total = image.Width * image.Height;
        Assert.True(image.CountNear(background.R, background.G, background.B, 6) < total * 0.97, "nearly all the picture is background: no board, tray or HUD");
    }
}
