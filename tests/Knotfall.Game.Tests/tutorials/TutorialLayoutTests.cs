/*
 * Checks where a tutorial canvas puts its hands, its message and the highlight with its four
 * covering panels. The hand and message tests go through the rig's Show, while the highlight tests
 * call Initialize on the canvas's highlighter directly. Results are read back as screen
 * rectangles, sizes or anchored offsets, without running a frame first. Positions and sizes use
 * different units, which matters as soon as the view is not 1080 by 1920.
 */
using System.Numerics;
using Knotfall.Engine.UI;
using Knotfall.Game.Tutorials;

namespace Knotfall.Game.Tests.Tutorials;

public class TutorialLayoutTests
{
    /// <summary>
    /// Compares each axis to three decimals, so that rounding in the layout arithmetic does not
    /// fail a test.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    [Fact]
    public void Hands_are_created_under_the_canvas_at_their_positions_in_order()
    {
        using var rig = new TutorialRig();
        var positions = new[] { new Vector2(100, 200), new Vector2(540, 960), new Vector2(1000, 1800) };
        rig.Show(clickAnywhereToContinue: true, positions);

        // Hands are recognised by their sprite name among the canvas's direct children. Comparing
        // by index below also pins their order to that of the positions passed in.
        var hands = rig.Canvas.Transform.Children
            .Where(c => c.GameObject.GetComponent<UIImage>()?.Sprite == "hand").ToList();
        Assert.Equal(3, hands.Count);
        for (var i = 0; i < positions.Length; i++)
        {
            Near(positions[i], hands[i].GameObject.GetComponent<UIRect>()!.ScreenPosition);
            Assert.Equal(0f, hands[i].Position.Z);
        }

        // They go with the canvas when it closes.
        rig.Canvas.Continue();
        rig.Frame(0.05f, held: false);
        Assert.All(hands, h => Assert.True(h.GameObject.IsDestroyed));
    }

    [Fact]
    public void No_hand_positions_show_no_hand()
    {
        using var rig = new TutorialRig();
        rig.Show(clickAnywhereToContinue: true);
        // Searches the whole tree under the canvas, so a hand nested deeper would be found too.
        Assert.DoesNotContain(rig.Canvas.GameObject.GetComponentsInChildren<UIImage>(), i => i.Sprite == "hand");
    }

    [Fact]
    public void Message_goes_to_the_text_height_and_keeps_its_x()
    {
        using var rig = new TutorialRig();
        // Read before Show, because Show moves the container; its X must survive while its Y
        // becomes 500.
        var before = rig.Canvas.textContainer.ScreenPosition;
        rig.Show(clickAnywhereToContinue: true);

        Assert.Equal("Cut the rope!", rig.Canvas.MessageLabel.Text);
        Near(new Vector2(before.X, 500f), rig.Canvas.textContainer.ScreenPosition);
    }

    // Positions are screen pixels, sizes and anchored offsets layout units: on a half-size view the
    // same highlight sits at half the pixel position with the same anchored offsets.
    [Theory]
    [InlineData(1080f, 1920f)]
    [InlineData(540f, 960f)]
    public void Highlight_of_200_by_100_lays_out_frame_and_panels(float width, float height)
    {
        using var rig = new TutorialRig(new Vector2(width, height));
        // The centre is (540, 960) on the full view and (270, 480) on the half-size one, while the
        // expected sizes and offsets below stay the same for both.
        var pos = new Vector2(width / 2f, height / 2f);
        var h = rig.Canvas.highlighter;

        h.Initialize(pos, new Vector2(200, 100));

        Near(pos, h.frame.ScreenCenter);
        Near(new Vector2(200, 100), h.frame.Size);
        // The offsets are half the highlight's size, measured from its centre: 100 / 2 = 50 up and
        // down, 200 / 2 = 100 to the sides.
        Near(new Vector2(0, 50), h.top.AnchoredPosition);
        Near(new Vector2(0, -50), h.bottom.AnchoredPosition);
        Near(new Vector2(-100, 0), h.left.AnchoredPosition);
        Near(new Vector2(100, 0), h.right.AnchoredPosition);
        Assert.Equal(100f, h.left.Size.Y);
        Assert.Equal(100f, h.right.Size.Y);
    }

    [Fact]
    public void Second_highlight_starts_afresh_rather_than_adding_to_the_first()
    {
        using var rig = new TutorialRig();
        var h = rig.Canvas.highlighter;
        // Taken before the first highlight, so that a width changed by either call would show.
        var authoredWidth = h.left.Size.X;

        h.Initialize(new Vector2(200, 300), new Vector2(600, 400));
        h.Initialize(new Vector2(540, 960), new Vector2(200, 100));

        // The first highlight alone puts the top panel at 400 / 2 = 200; if the second added to
        // it, this would read 250 instead of 50.
        Near(new Vector2(0, 50), h.top.AnchoredPosition);
        Near(new Vector2(-100, 0), h.left.AnchoredPosition);
        Assert.Equal(authoredWidth, h.left.Size.X);
        Near(new Vector2(540, 960), h.frame.ScreenCenter);
    }

    [Fact]
    public void Panels_cover_everything_around_an_off_centre_frame()
    {
        using var rig = new TutorialRig();
        var h = rig.Canvas.highlighter;
        var screen = new Vector2(1080, 1920);

        // The frame spans 30 to 270 across and 1670 to 1830 up, leaving 30 pixels on its left and
        // 90 above it, but far more on the other two sides.
        h.Initialize(new Vector2(150, 1750), new Vector2(240, 160));

        // Y grows upwards: the top panel's lower edge meets the frame's highest Y, and the bottom
        // panel runs down to 0 or below.
        var (fMin, fMax) = h.frame.ScreenRect;
        var (tMin, tMax) = h.top.ScreenRect;
        var (bMin, bMax) = h.bottom.ScreenRect;
        var (lMin, lMax) = h.left.ScreenRect;
        var (rMin, rMax) = h.right.ScreenRect;

        // Each panel starts at the frame's edge that it faces...
        Assert.Equal(fMax.Y, tMin.Y, 3);
        Assert.Equal(fMin.Y, bMax.Y, 3);
        Assert.Equal(fMin.X, lMax.X, 3);
        Assert.Equal(fMax.X, rMin.X, 3);
        // ...the side panels span exactly the frame's height...
        Assert.Equal(fMin.Y, lMin.Y, 3);
        Assert.Equal(fMax.Y, lMax.Y, 3);
        Assert.Equal(fMin.Y, rMin.Y, 3);
        Assert.Equal(fMax.Y, rMax.Y, 3);
        // ...and every panel reaches past the screen edges it runs towards.
        Assert.True(tMin.X <= 0 && tMax.X >= screen.X && tMax.Y >= screen.Y);
        Assert.True(bMin.X <= 0 && bMax.X >= screen.X && bMin.Y <= 0);
        Assert.True(lMin.X <= 0);
        Assert.True(rMax.X >= screen.X);
    }

    [Fact]
    public void Huge_highlight_pushes_every_panel_off_the_screen()
    {
        using var rig = new TutorialRig();
        var h = rig.Canvas.highlighter;

        // Centred on the screen's corner, the frame reaches 25000 in every direction, so the whole
        // 1080 by 1920 screen lies inside it.
        h.Initialize(Vector2.Zero, new Vector2(50000, 50000));

        foreach (var panel in new[] { h.top, h.bottom, h.left, h.right })
        {
            var (min, max) = panel.ScreenRect;
            // The comparisons are strict, so a panel that merely touches a screen edge does not
            // count as covering it.
            var overlapsScreen = max.X > 0 && min.X < 1080 && max.Y > 0 && min.Y < 1920;
            Assert.False(overlapsScreen, $"{panel.Name} still covers part of the screen");
        }
    }
}
