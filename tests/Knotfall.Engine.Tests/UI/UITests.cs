/*
 * Checks hover, press and click by running whole engine frames. Each test builds its own Screen,
 * lays out canvases and buttons with it, moves the pointer through Frame or Tap, then reads
 * UI.Hovered or the Clicks list, to which every button's handler appends its id. Buttons left
 * without an anchored position are centred on Centre, so a pointer offset hits or misses depending
 * on half the button's size.
 */
using Knotfall.Engine.Tests.Kit;
using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.UI;

namespace Knotfall.Engine.Tests.UI;

/// <summary>Pointer dispatch to buttons: which one is on top, and when a click counts.</summary>
public class UITests
{
    private static readonly Vector2 Centre = new(540, 960);
    private static readonly Vector2 Away = new(10, 10);

    private sealed class Screen
    {
        public readonly TestWorld World = new();
        public readonly List<string> Clicks = new();

        public Canvas Canvas(string name, int sortingOrder)
        {
            var c = World.Create(name).AddComponent<Canvas>();
            c.SortingOrder = sortingOrder;
            return c;
        }

        /// <summary>
        /// The id serves as object name, UIButton.Id and click record, so FindButton and Clicks can
        /// be checked against the same string.
        /// </summary>
        public UIButton Button(string id, Transform parent, Vector2 size)
        {
            var go = World.Create(id, parent);
            go.AddComponent<UIRect>().Size = size;
            var b = go.AddComponent<UIButton>();
            b.Id = id;
            b.OnClick = () => Clicks.Add(id);
            return b;
        }

        /// <summary>
        /// The pointer has to be set before the step, because the step is what dispatches it.
        /// </summary>
        public void Frame(Vector2 at, bool held)
        {
            World.Engine.Input.SetPointer(at, held);
            World.Step();
        }

        /// <summary>
        /// Takes two frames, press then release, and leaves the pointer at the spot, so Hovered can
        /// still be read afterwards.
        /// </summary>
        public void Tap(Vector2 at) { Frame(at, true); Frame(at, false); }
    }

    [Fact]
    public void Topmost_button_is_hovered_by_sorting_order_then_hierarchy_order()
    {
        var s = new Screen();
        var high = s.Canvas("high", 5);
        var low = s.Canvas("low", 0);
        // Two siblings of equal size overlap fully, so only their order in the hierarchy can
        // decide between them: the later one wins.
        var lowBack = s.Button("low back", low.Transform, new Vector2(600, 600));
        var lowFront = s.Button("low front", low.Transform, new Vector2(600, 600));
        var highBack = s.Button("high back", high.Transform, new Vector2(200, 200));
        var highChild = s.Button("high child", highBack.Transform, new Vector2(100, 100));

        s.Frame(Centre, held: false);
        Assert.Same(highChild, s.World.Engine.UI.Hovered);
        Assert.True(highChild.IsHovered);

        s.Frame(Centre + new Vector2(80, 0), held: false); // off the child, still on its parent
        Assert.Same(highBack, s.World.Engine.UI.Hovered);
        Assert.False(highChild.IsHovered);

        // 200 is beyond the 100 half-width of "high back" but within the 300 of the low buttons.
        s.Frame(Centre + new Vector2(200, 0), held: false); // only the low canvas reaches here
        Assert.Same(lowFront, s.World.Engine.UI.Hovered);

        // A button that is not interactable lets the pointer through to the sibling behind it
        // instead of blocking it.
        lowFront.Interactable = false;
        s.Frame(Centre + new Vector2(200, 0), held: false);
        Assert.Same(lowBack, s.World.Engine.UI.Hovered);

        s.Frame(Away, held: false);
        Assert.Null(s.World.Engine.UI.Hovered);
        Assert.False(lowBack.IsHovered);
    }

    [Fact]
    public void Release_over_the_pressed_button_clicks_it_once()
    {
        var s = new Screen();
        var canvas = s.Canvas("canvas", 0);
        s.Button("play", canvas.Transform, new Vector2(200, 200));
        var other = s.Button("other", canvas.Transform, new Vector2(100, 100));
        // Covers 250 to 350 units right of the centre, clear of "play", which ends at 100.
        other.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(300, 0);

        s.Frame(Centre, held: true);
        Assert.True(s.World.Engine.UI.FindButton("play")!.IsPressed);
        // Holding for a second frame must neither click nor count as a new press.
        s.Frame(Centre, held: true);
        Assert.Empty(s.Clicks);
        s.Frame(Centre, held: false);
        // The extra idle frame would show a click that repeats after the release.
        s.Frame(Centre, held: false);
        Assert.Equal(new[] { "play" }, s.Clicks);

        // Pressed on one, released on another or off every button: no click.
        s.Clicks.Clear();
        s.Frame(Centre, held: true);
        // AnchoredPosition is in canvas units and the pointer in screen pixels, hence the scale
        // factor.
        s.Frame(Centre + new Vector2(300, 0) * canvas.ScaleFactor, held: false);
        // The reverse case: a press that began off every button must not click the one it is
        // released on.
        s.Frame(Away, held: true);
        s.Frame(Centre, held: false);
        Assert.Empty(s.Clicks);

        // Press and release between two frames still clicks.
        s.World.Engine.Input.SetPointer(Centre, held: false, pressed: true, released: true);
        s.World.Step();
        Assert.Equal(new[] { "play" }, s.Clicks);
    }

    public enum Off { InactiveObject, InactiveParent, DisabledComponent, NotInteractable }

    [Theory]
    [InlineData(Off.InactiveObject)]
    [InlineData(Off.InactiveParent)]
    [InlineData(Off.DisabledComponent)]
    [InlineData(Off.NotInteractable)]
    public void Buttons_that_are_off_are_ignored_and_cannot_be_found_by_name(Off off)
    {
        var s = new Screen();
        var canvas = s.Canvas("canvas", 0);
        var b = s.Button("settings", canvas.Transform, new Vector2(200, 200));
        // Found while still on, so the null expected later comes from switching it off and not
        // from a wrong id.
        Assert.Same(b, s.World.Engine.UI.FindButton("settings"));
        switch (off)
        {
            case Off.InactiveObject: b.GameObject.SetActive(false); break;
            case Off.InactiveParent: canvas.GameObject.SetActive(false); break;
            case Off.DisabledComponent: b.Enabled = false; break;
            case Off.NotInteractable: b.Interactable = false; break;
        }
        s.Tap(Centre);
        Assert.Empty(s.Clicks);
        // NotInteractable is left out: the lookup is only required to fail for inactive objects
        // and disabled components.
        if (off != Off.NotInteractable) Assert.Null(s.World.Engine.UI.FindButton("settings"));
        Assert.Null(s.World.Engine.UI.FindButton("nothing"));
    }

    [Fact]
    public void Button_turned_off_while_held_does_not_click_on_release()
    {
        var s = new Screen();
        var b = s.Button("quit", s.Canvas("canvas", 0).Transform, new Vector2(200, 200));
        s.Frame(Centre, held: true);
        b.GameObject.SetActive(false);
        s.Frame(Centre, held: false);
        // Switched back on after the release frame, to show that the press was dropped and does
        // not fire late.
        b.GameObject.SetActive(true);
        s.Frame(Centre, held: false);
        Assert.Empty(s.Clicks);
        Assert.False(b.IsPressed);
    }

    [Fact]
    public void A_canvas_that_blocks_the_pointer_hides_the_buttons_under_it_until_it_goes()
    {
        var s = new Screen();
        var hud = s.Canvas("hud", 0);
        var settings = s.Button("settings", hud.Transform, new Vector2(200, 200));
        var modal = s.Canvas("modal", 5);
        modal.BlocksPointer = true;
        var next = s.Button("next", modal.Transform, new Vector2(100, 100));

        // Off the modal's own button, the HUD's button under the backdrop takes nothing.
        s.Tap(Centre + new Vector2(80, 0));
        Assert.Null(s.World.Engine.UI.Hovered);
        Assert.True(s.World.Engine.UI.IsCovered(hud));
        Assert.False(s.World.Engine.UI.IsCovered(modal));
        s.Tap(Centre);
        Assert.Equal(["next"], s.Clicks);

        // Blocking ends with the canvas being inactive; BlocksPointer itself stays true.
        modal.GameObject.SetActive(false);
        s.Tap(Centre);
        Assert.Same(settings, s.World.Engine.UI.Hovered);
        Assert.False(s.World.Engine.UI.IsCovered(hud));
        Assert.Equal(["next", "settings"], s.Clicks);
    }
}
