/*
 * Drives the level editor through simulated key taps, clicks and drags, then reads the result from
 * the phase and the session. The rig owns both, and its driver sends input at board coordinates.
 * Steps build on earlier ones: ids such as a1 and g1 come from the order of placing, and later
 * drags start where earlier tiles landed.
 */
using System.Numerics;
using Knotfall.Engine.Input;
using Knotfall.Game.Editor;

namespace Knotfall.Game.Tests.Editor;

/// <summary>Building a board with the editor's own input: keys, clicks and drags on the board and the panel.</summary>
public class LevelEditorTests
{
    [Fact]
    public void Keys_place_things_at_the_pointer_on_the_grid_and_a_rope_is_drawn_from_a_point_to_a_tile()
    {
        using var rig = new EditorRig();
        var d = rig.Driver;
        d.TapAt(Key.D2, new Vector2(0f, 0f));
        d.TapAt(Key.T, new Vector2(-2.43f, 4.08f));
        d.TapAt(Key.G, new Vector2(1.0f, 2.0f));

        var tile = rig.Phase.FindTile("a1")!;
        Assert.Equal((-2.4f, 4.1f, "blue"), (tile.X, tile.Y, tile.Color));
        Assert.Equal(["blue", "blue", "blue"], rig.Phase.FindTile("g1")!.Generator);

        d.Tap(Key.R);
        // The drag starts near the bar and ends 0.05 off the tile on both axes, so the rope end
        // must resolve to a1.
        d.Drag(new Vector2(-2.4f, 6.5f), new Vector2(-2.35f, 4.05f));
        var rope = Assert.Single(rig.Phase.Ropes);
        Assert.Equal((EditorRopeEnd.To("a-p1"), EditorRopeEnd.To("a1")), (rope.From, rope.To));
        // A rope let go near a tile snaps onto it.
        d.Drag(new Vector2(0f, 6.5f), new Vector2(1.2f, 2.3f));
        Assert.Equal(EditorRopeEnd.To("g1"), rig.Phase.Ropes[1].To);
        Assert.DoesNotContain(rig.Session.Faults, f => f.Kind != FaultKind.Hint);
    }

    [Fact]
    public void Dragging_moves_the_selection_by_the_grid_and_a_box_selects_what_it_covers()
    {
        using var rig = new EditorRig();
        var d = rig.Driver;
        d.TapAt(Key.T, new Vector2(-1f, 3f));
        d.TapAt(Key.T, new Vector2(1f, 3f));
        d.TapAt(Key.T, new Vector2(1f, 0f));

        // The box spans y 2 to 4: it covers a1 and a2 at y 3 and leaves out a3 at y 0.
        d.Drag(new Vector2(-2f, 4f), new Vector2(2f, 2f));
        Assert.Equal(["a1", "a2"], rig.Session.Selection.Order());

        // The pointer moves by (0.54, -1.67); on the 0.1 grid a1 lands at (-0.5, 1.3), and a2
        // keeps its distance of 2.
        d.Drag(new Vector2(-1f, 3f), new Vector2(-0.46f, 1.33f));
        Assert.Equal((-0.5f, 1.3f), (rig.Phase.FindTile("a1")!.X, rig.Phase.FindTile("a1")!.Y));
        Assert.Equal((1.5f, 1.3f), (rig.Phase.FindTile("a2")!.X, rig.Phase.FindTile("a2")!.Y));
        Assert.Equal((1f, 0f), (rig.Phase.FindTile("a3")!.X, rig.Phase.FindTile("a3")!.Y));

        d.Tap(Key.Z, Key.Control);
        Assert.Equal((-1f, 3f), (rig.Phase.FindTile("a1")!.X, rig.Phase.FindTile("a1")!.Y));
        d.Tap(Key.Y, Key.Control);
        Assert.Equal((-0.5f, 1.3f), (rig.Phase.FindTile("a1")!.X, rig.Phase.FindTile("a1")!.Y));
    }
}
