using Knotfall.Host;

namespace Knotfall.Tests.Host;

public sealed class WindowWatchTests
{
    [Theory]
    // focus per frame (1 focused, 0 not), whether the run is bounded, the frames the panel opens on
    [InlineData("1111", false, "")]
    [InlineData("1100011", false, "2")]
    [InlineData("10101", false, "1,3")]
    [InlineData("0001", false, "")] // started behind another window: nothing lost yet
    [InlineData("00110", false, "4")]
    [InlineData("1100011", true, "")]
    public void A_lost_focus_opens_the_panel_once_per_loss_but_never_in_a_bounded_run(string focus, bool bounded, string expected)
    {
        var watch = new WindowWatch(bounded);
        var opened = new List<int>();
        for (var i = 0; i < focus.Length; i++)
            if (watch.FocusLost(focus[i] == '1')) opened.Add(i);
        Assert.Equal(expected, string.Join(",", opened));
    }

    [Theory]
    // opened full screen, the wish per frame (1 full screen), the frames that switch
    [InlineData(false, "0111001", "1,4,6")]
    [InlineData(true, "1110", "3")] // kept full screen, it opened so: nothing to switch at first
    [InlineData(true, "01", "0,1")]
    public void The_window_switches_mode_only_when_the_wish_changes(bool openedFullScreen, string wished, string expected)
    {
        var watch = new WindowWatch(bounded: false, fullScreen: openedFullScreen);
        var toggles = wished.Select((w, i) => (Toggled: watch.MustToggle(w == '1'), i)).Where(t => t.Toggled).Select(t => t.i);
        Assert.Equal(expected, string.Join(",", toggles));
        Assert.Equal(wished[^1] == '1', watch.FullScreen);
    }
}
