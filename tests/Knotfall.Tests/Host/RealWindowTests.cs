using Knotfall.Demo;
using Knotfall.Testing;
using Knotfall.Tests.Kit;

namespace Knotfall.Tests.Host;

/// <summary>
/// The game in a real window (under Xvfb when there is no display): it draws frames, saves the last
/// one and quits; the picture is then read back and looked at. Where no window can be opened at all
/// these tests pass with a message saying they were skipped.
/// </summary>
[Collection(Apart.REAL_WINDOW)]
public sealed class RealWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly TempFolder _folder = new("window");
    private readonly ITestOutputHelper _output;

    public RealWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_folder.Path);
    }

    public void Dispose() => _folder.Dispose();

    private string LastStderr { get; set; } = "";

    private PngImage? Shoot(params string[] args) => ShootWith(null, args);

    private PngImage? ShootWith(string? liquidShader, params string[] args)
    {
        if (!WindowRun.Available)
        {
            _output.WriteLine(WindowRun.WHY_NOT);
            return null;
        }
        var shot = Path.Combine(_folder.Path, "shot.png");
        var result = WindowRun.Run(Timeout, liquidShader, [.. args, "--screenshot", shot, "--data-dir", _folder.Path]);
        _output.WriteLine(result.Stderr);
        LastStderr = result.Stderr;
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
    public void A_start_after_one_that_painted_the_art_draws_from_the_kept_sheet_the_same_picture()
    {
        if (!WindowRun.Available)
        {
            _output.WriteLine(WindowRun.WHY_NOT);
            return;
        }
        // A temporary folder of this test's own: no other start has kept a sheet in it.
        var temp = Path.Combine(_folder.Path, "tmp");
        var kept = Path.Combine(temp, "knotfall-art");
        Directory.CreateDirectory(kept);
        // Sheets of other art: one untouched for a fortnight, which goes, and one of yesterday, which stays.
        var stale = Path.Combine(kept, "atlas-0000000000000001.sheet");
        var recent = Path.Combine(kept, "atlas-0000000000000002.sheet");
        File.WriteAllText(stale, "other art");
        File.WriteAllText(recent, "other art");
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddDays(-14));
        File.SetLastWriteTimeUtc(recent, DateTime.UtcNow.AddDays(-1));
        (byte[] Shot, string Log) Start(string name)
        {
            var data = Path.Combine(_folder.Path, name);
            var shot = Path.Combine(_folder.Path, name + ".png");
            var result = WindowRun.RunWith(Timeout, new Dictionary<string, string> { ["TMPDIR"] = temp }, "--scene", "demo", "--frames", "30", "--screenshot", shot, "--data-dir", data);
            _output.WriteLine(result.Stderr);
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}; stderr:\n{result.Stderr}");
            return (File.ReadAllBytes(shot), File.ReadAllText(Path.Combine(data, Knotfall.Engine.Diagnostics.LogFile.FILE_NAME)));
        }

        var first = Start("first");
        Assert.Contains("art: painted at start-up", first.Log);
        Assert.Equal(2, Directory.GetFiles(kept, "atlas-*.sheet").Length);
        Assert.False(File.Exists(stale), "a sheet of other art untouched for two weeks is still there");
        Assert.True(File.Exists(recent), "a sheet of other art written yesterday is gone");
        var second = Start("second");
        Assert.Contains("art: the sheet painted at an earlier start", second.Log);
        Assert.True(first.Shot.AsSpan().SequenceEqual(second.Shot), "the picture from the kept sheet differs from the painted one");
        // Nothing half-written is left behind.
        Assert.Empty(Directory.GetFiles(kept, "*.part"));
    }

    [Fact]
    public void A_waiting_screen_keeps_its_picture_on_screen_instead_of_drawing_it_again()
    {
        // A fresh data folder: the consent step waits for the player, still after its fade-in.
        if (Shoot("--frames", "300") is not { } image) return;

        var log = File.ReadAllText(Path.Combine(_folder.Path, Knotfall.Engine.Diagnostics.LogFile.FILE_NAME));
        var line = log.Split('\n').Single(l => l.Contains("frames drawn"));
        var drawn = int.Parse(System.Text.RegularExpressions.Regex.Match(line, @"window: (\d+) of 300 frames drawn").Groups[1].Value);
        Assert.True(drawn < 150, line);
        // The picture kept is the consent card, whole: its paper, its text, its green button.
        Assert.True(image.CountNear(255, 252, 245, 6) > image.Width * image.Height / 3, "the card is missing");
        Assert.True(image.DistinctColors() > 50, $"only {image.DistinctColors()} colours");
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

    /// <summary>
    /// How the first level's red tiles are coloured from top to bottom: the share of their
    /// strongly red pixels that lie in the lower half of their height, and how many there are.
    /// </summary>
    private static (double LowerShare, int Count) RedInLowerHalf(PngImage image)
    {
        int top = int.MaxValue, bottom = -1;
        var ys = new List<int>();
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b, _) = image[x, y];
                if (r < 2 * g || r < 2 * b || r < 90) continue; // not strongly red
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
                ys.Add(y);
            }
        if (ys.Count == 0 || bottom <= top) return (0, 0);
        var middle = (top + bottom) * 0.5;
        return (ys.Count(y => y > middle) / (double)ys.Count, ys.Count);
    }

    [Fact]
    public void The_tiles_hold_their_coloured_liquid_in_the_bottom_of_the_glass()
    {
        if (ShootWith(null, "--scene", "MainLevel", "--frames", "90") is not { } image) return;

        Assert.DoesNotContain("liquid shader", LastStderr);
        var (lower, count) = RedInLowerHalf(image);
        Assert.True(count > 200, $"only {count} red pixels: the tiles are missing");
        Assert.True(lower > 0.65, $"{lower:P0} of the red is in the lower half of the tiles: no liquid at the bottom");
    }

    [Fact]
    public void A_shader_that_does_not_compile_leaves_plain_orbs_and_one_warning()
    {
        var broken = Path.Combine(_folder.Path, "broken.fs");
        File.WriteAllText(broken, "#version 330\nthis is not glsl;\n");
        if (ShootWith(broken, "--scene", "MainLevel", "--frames", "90") is not { } image) return;

        var warnings = LastStderr.Split('\n').Count(l => l.StartsWith("warning: liquid shader", StringComparison.Ordinal));
        Assert.Equal(1, warnings);
        var (lower, count) = RedInLowerHalf(image);
        Assert.True(count > 200, $"only {count} red pixels: the plain orbs are missing");
        Assert.True(lower < 0.65, $"the plain orbs are red all over, yet {lower:P0} of the red is in their lower half");
    }
}
