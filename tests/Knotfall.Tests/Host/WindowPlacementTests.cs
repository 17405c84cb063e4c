/*
 * Checks that a window's place survives a trip through its file in the data folder, that an
 * unreadable file yields a worded problem instead of an exception, and that a kept place is fitted
 * to the screens present. The file tests each work in a temporary folder of their own, disposed
 * when the test ends. The fitting tests touch no file and open no window: they compare rectangles
 * on two made-up screens.
 */
using Knotfall.Host;
using Knotfall.Testing;

namespace Knotfall.Tests.Host;

public sealed class WindowPlacementTests
{
    /// <summary>
    /// The two screens share an edge: x 1919 is the last column of the first and x 1920 the first
    /// column of the second, which is also 56 pixels shorter.
    /// </summary>
    private static readonly ScreenArea Left = new(0, 0, 1920, 1080);
    private static readonly ScreenArea Right = new(1920, 0, 1280, 1024);

    [Fact]
    public void A_placement_comes_back_as_it_was_saved_and_a_missing_file_is_no_problem()
    {
        using var folder = new TempFolder("window");
        Assert.Null(WindowPlacement.Load(folder.Path, out var none));
        Assert.Null(none);

        // The negative x must come back unchanged, so saving and loading do no fitting to a
        // screen.
        var saved = new WindowPlacement(-30, 45, 500, 880, FullScreen: true);
        Assert.True(saved.Save(folder.Path, out var problem), problem);
        Assert.Equal(saved, WindowPlacement.Load(folder.Path, out problem));
        Assert.Null(problem);
        // The folder holds exactly one file afterwards, so a save that left a helper file beside
        // it would fail here.
        Assert.Equal([WindowPlacement.FILE_NAME], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("{", "not a window's place and size")]
    [InlineData("[1, 2]", "not a window's place and size")]
    [InlineData("""{"x": 1, "y": 2, "width": 300}""", "not a window's place and size")]
    [InlineData("""{"x": 1, "y": 2, "width": "wide", "height": 300}""", "not a window's place and size")]
    [InlineData("""{"x": 1, "y": 2, "width": 0, "height": 300}""", "must be above 0, found 0 × 300")]
    public void A_broken_file_is_named_with_what_is_wrong_and_the_window_opens_at_its_usual_size(string text, string expected)
    {
        using var folder = new TempFolder("window");
        File.WriteAllText(folder[WindowPlacement.FILE_NAME], text);
        Assert.Null(WindowPlacement.Load(folder.Path, out var problem));
        Assert.StartsWith(folder[WindowPlacement.FILE_NAME] + ": ", problem);
        Assert.Contains(expected, problem);
        Assert.EndsWith("the window opens at its usual size", problem);
    }

    [Fact]
    public void A_folder_in_the_files_place_is_named_too()
    {
        using var folder = new TempFolder("window");
        // A directory bearing the file's name blocks reading and writing alike; both report it
        // through the problem text, and the save returns false.
        Directory.CreateDirectory(folder[WindowPlacement.FILE_NAME]);
        Assert.Null(WindowPlacement.Load(folder.Path, out var problem));
        Assert.Contains("is a folder", problem);
        Assert.False(new WindowPlacement(0, 0, 400, 700, false).Save(folder.Path, out problem));
        Assert.StartsWith(folder[WindowPlacement.FILE_NAME] + ": cannot keep the window's place", problem);
    }

    /// <summary>
    /// The smallest view is 360 × 640 throughout. Moved in: 1920 − 500 = 1420. Centred: (1920 −
    /// 500) / 2 = 710 and (1080 − 880) / 2 = 100. From x 1800, 120 columns lie on the first screen
    /// and 380 on the second, so the second wins.
    /// </summary>
    public static TheoryData<string, WindowPlacement, ScreenArea[], WindowPlacement> Fits => new()
    {
        { "on its screen: kept", new(100, 50, 500, 880, false), [Left], new(100, 50, 500, 880, false) },
        { "half off the right edge: moved in", new(1700, 50, 500, 880, true), [Left], new(1420, 50, 500, 880, true) },
        { "taller than the screen: as tall as it", new(0, 0, 600, 1400, false), [Left], new(0, 0, 600, 1080, false) },
        { "smaller than the smallest view: made that size", new(10, 10, 100, 100, false), [Left], new(10, 10, 360, 640, false) },
        { "on the second screen: stays there", new(2000, 100, 500, 880, false), [Left, Right], new(2000, 100, 500, 880, false) },
        { "mostly on the second screen: fitted into it", new(1800, 100, 500, 880, false), [Left, Right], new(1920, 100, 500, 880, false) },
        { "on a screen since unplugged: centred on the first", new(2000, 100, 500, 880, false), [Left], new(710, 100, 500, 880, false) },
        { "showing a corner only: centred on the first", new(1900, 1050, 500, 880, false), [Left], new(710, 100, 500, 880, false) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void A_kept_place_is_fitted_to_the_screens_there_are_now(string label, WindowPlacement kept, ScreenArea[] screens, WindowPlacement expected)
        => Assert.True(expected == kept.FitTo(screens, 360, 640), $"{label}: {kept.FitTo(screens, 360, 640)}");

    [Fact]
    public void No_screen_at_all_leaves_the_window_where_the_system_puts_it()
        => Assert.Null(new WindowPlacement(0, 0, 500, 880, false).FitTo([], 360, 640));
}
