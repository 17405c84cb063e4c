/*
 * Feeds the engine a pointer state that is pressed and released in the same frame, then ticks and
 * checks that the click took effect. Three receivers are covered, each in its own fixture: a UI
 * button, a tutorial message and a rope on the board.
 */
using System.Numerics;
using Knotfall.Engine.UI;
using Knotfall.Game.Flow;
using Knotfall.Game.Input;
using Knotfall.Game.Ropes;
using Knotfall.Game.Tutorials;
using Knotfall.Game.UI;

namespace Knotfall.Game.Tests.Input;

/// <summary>
/// A press and a release that both fell between two frames (a quick tap on a touchpad, a scripted
/// click) reach the game as one frame that is pressed and released at once: still a click.
/// </summary>
public sealed class QuickClickTests
{
    /// <summary>
    /// Held stays false because the finger is already up when the frame reads the pointer; only the
    /// two edge flags tell of the click.
    /// </summary>
    private static void QuickClick(Knotfall.Engine.Core.GameEngine engine, Vector2 at)
        => engine.Input.SetPointer(at, held: false, pressed: true, released: true);

    [Fact]
    public void A_click_within_one_frame_presses_the_button_under_it()
    {
        using var rig = new ScreensRig();
        rig.Tick();
        QuickClick(rig.Engine, rig.Engine.UI.FindButton("settings")!.GetComponent<UIRect>()!.ScreenCenter);
        rig.Tick();
        Assert.NotNull(rig.Find<SettingsPanel>());
        // The open settings panel stops game time.
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_tap_within_one_frame_closes_the_tray_message()
    {
        using var scene = new LessonScene(levelsFinished: 1, pointer: new Vector2(540, 1200));
        while (scene.Find<TutorialCanvas>() is null) scene.Frame();
        scene.RunFor(1f);
        var canvas = scene.Find<TutorialCanvas>()!;
        QuickClick(scene.Engine, scene.Pointer);
        // Ticks the engine directly, so this frame reads the pointer state set just above.
        scene.Engine.Tick(LessonScene.FRAME);
        Assert.True(canvas.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_click_within_one_frame_on_a_rope_cuts_it_as_a_one_frame_press_does()
    {
        var phase = new PhaseDefinition([new("bar", 6f, [new("p", 0f, 0f)])], [new("t", 0f, 3f) { Color = "red" }], [new("rope", new("p", null), new("t", null))]);
        using var board = new BoardFixture(phase);
        var cut = new List<string>();
        void Cut(FormationRope r) => cut.Add(r.Name);
        // The event is static and outlives the board, so the finally block must unsubscribe or
        // later tests would still call this handler.
        InputHandler.OnRopeCutDetailed += Cut;
        try
        {
            // Halfway down the rope, which runs from the bar point at y 6 to the tile at y 3,
            // turned into the screen coordinates the pointer uses.
            var s = board.Engine.MainCamera!.WorldToScreenPoint(new Vector3(0f, 4.5f, 0f));
            QuickClick(board.Engine, new Vector2(s.X, s.Y));
            board.Tick();
            // A second frame after the click would expose a repeated cut, since the list must hold
            // the rope's name exactly once.
            board.Tick();
        }
        finally { InputHandler.OnRopeCutDetailed -= Cut; }
        Assert.Equal(["rope"], cut);
    }
}
