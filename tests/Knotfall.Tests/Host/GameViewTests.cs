/*
 * Checks how a 9:16 view is fitted into a window, and how points map between window pixels, where
 * y runs down, and view units, where y runs up.
 */
using System.Numerics;
using Knotfall.Host;

namespace Knotfall.Tests.Host;

public sealed class GameViewTests
{
    /// <summary>
    /// For 1280 x 960 the height limits: 960 * 9 / 16 = 540 wide, leaving (1280 - 540) / 2 = 370 on
    /// each side.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // exactly 9:16
    [InlineData(1280, 960, 370, 0, 540, 960)]   // wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // tall: bars above and below
    [InlineData(101, 100, 22, 0, 56, 100)]      // whole pixels, centred
    public void The_view_is_the_largest_centred_9_by_16_rectangle(int w, int h, float x, float y, float vw, float vh)
        => Assert.Equal(new GameView(x, y, vw, vh), GameView.Fit(w, h));

    [Fact]
    public void Window_points_map_into_the_view_with_y_up_and_back()
    {
        var view = GameView.Fit(1280, 960); // x 370..910
        Assert.Equal(new Vector2(0, 960), view.WindowToView(new Vector2(370, 0)));   // top-left corner
        Assert.Equal(new Vector2(540, 0), view.WindowToView(new Vector2(910, 960))); // bottom-right corner
        // This point lies left of the view, so the round trip also shows that mapping does not
        // clamp.
        var p = new Vector2(123.5f, 456.25f);
        Assert.Equal(p, view.ViewToWindow(view.WindowToView(p)));
        Assert.False(view.Contains(new Vector2(100, 500)));
        Assert.True(view.Contains(new Vector2(400, 500)));
    }
}
