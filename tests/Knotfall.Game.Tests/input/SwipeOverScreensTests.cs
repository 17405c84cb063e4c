using System.Numerics;
using Knotfall.Engine.UI;
using Knotfall.Game.Flow;
using Knotfall.Game.Tutorials;
using Knotfall.Game.UI;

namespace Knotfall.Game.Tests.Input;

/// <summary>
/// Presses meant for the screen, not the board: a tap on a button and the tap that closes a message
/// cut no rope behind them. A swipe over the paused board is a swipe all the same.
/// </summary>
public sealed class SwipeOverScreensTests : IDisposable
{
    private readonly ContentFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Two tiles on long ropes from one bar ("l" and "r"); the level may open a message that a tap
    /// closes, and may hang a third tile ("u") from a bar up in the HUD band, its rope running up
    /// under the settings button at the top left.
    /// </summary>
    private LessonScene Game(bool introduction = false, bool ropeUnderSettings = false)
    {
        var intro = introduction ? "\"introduction\": { \"text\": \"Cut the ropes.\" }," : "";
        var (bar, tile, rope) = ropeUnderSettings
            ? (", { \"id\": \"high\", \"y\": 9.3, \"points\": [ { \"id\": \"h\", \"x\": -4 } ] }",
               ", { \"id\": \"under\", \"color\": \"red\", \"x\": -4, \"y\": 1 }",
               ", { \"id\": \"u\", \"from\": \"h\", \"to\": \"under\" }")
            : ("", "", "");
        _folder.Write("levels/one.json", $$"""
            { {{intro}} "phases": [ {
                "bars": [ { "id": "top", "y": 6.5, "points": [ { "id": "a", "x": -1.5 }, { "id": "b", "x": 1.5 } ] } {{bar}} ],
                "tiles": [ { "id": "left", "color": "red", "x": -1.5, "y": 1 }, { "id": "right", "color": "blue", "x": 1.5, "y": 1 } {{tile}} ],
                "ropes": [ { "id": "l", "from": "a", "to": "left" }, { "id": "r", "from": "b", "to": "right" } {{rope}} ]
            } ] }
            """);
        var loaded = _folder.Load();
        var scene = new LessonScene(levelsFinished: 0, level: "one", content: loaded.Value ?? throw new InvalidOperationException(string.Join("\n", loaded.ErrorLines)));
        scene.RunFor(Tutorial_Introduction.SHOW_DELAY + 0.7f);
        return scene;
    }

    private static int Ropes(LessonScene scene) => scene.Manager.Formation!.AllRopes.Count;

    /// <summary>The screen point of the world point <paramref name="world"/>.</summary>
    private static Vector2 Screen(LessonScene scene, Vector2 world)
    {
        var p = scene.Engine.MainCamera!.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over ten frames, lets go.</summary>
    private static void Stroke(LessonScene scene, Vector2 from, Vector2 to)
    {
        scene.Pointer = from;
        scene.Held = true;
        for (var i = 0; i <= 10; i++)
        {
            scene.Pointer = Vector2.Lerp(from, to, i / 10f);
            scene.Frame();
        }
        scene.Held = false;
        scene.Frame();
    }

    /// <summary>A stroke across both ropes, halfway down them.</summary>
    private static void SwipeAcross(LessonScene scene)
        => Stroke(scene, Screen(scene, new(-3f, 3.75f)), Screen(scene, new(3f, 3.75f)));

    [Fact]
    public void While_the_settings_panel_is_open_a_swipe_still_cuts_and_the_tiles_fall_once_it_closes()
    {
        using var scene = Game();
        scene.Click("settings");
        Assert.NotNull(scene.Find<GameCanvas>()!.OpenPanel());
        var tile = scene.Manager.Formation!.AllTiles.First(t => t.Name == "left");
        var y = tile.Transform.Position.Y;

        SwipeAcross(scene);
        // Paused, game time stands still: frames, not seconds.
        for (var i = 0; i < 12; i++) scene.Frame();
        Assert.Equal(0, Ropes(scene));
        Assert.Equal(y, tile.Transform.Position.Y);

        scene.Click("close");
        scene.RunFor(0.2f);
        Assert.True(tile.Transform.Position.Y < y - 0.1f);
    }

    [Fact]
    public void A_tap_on_a_button_leaves_the_rope_under_it_and_a_drag_from_it_cuts_all_the_way()
    {
        // A rope running up under the settings button, and one beside it.
        using var scene = Game(ropeUnderSettings: true);
        var button = scene.Engine.UI.FindButton("settings")!.GetComponent<UIRect>()!;
        var camera = scene.Engine.MainCamera!;
        var centre = camera.ScreenToWorldPoint(new Vector3(button.ScreenCenter, -camera.Transform.Position.Z));
        var onRopeUnderButton = Screen(scene, new(-4f, centre.Y));
        Assert.True(button.Contains(onRopeUnderButton), "the fixture's rope runs under the button");

        // A tap with a finger's wobble: the panel opens, the rope stays.
        Stroke(scene, onRopeUnderButton, onRopeUnderButton + new Vector2(3f, 2f));
        Assert.NotNull(scene.Find<GameCanvas>()!.OpenPanel());
        scene.Click("close");
        scene.RunFor(0.2f);
        Assert.Equal(3, Ropes(scene));

        // Down on the button and dragged away across the board: a swipe, cut from where it began.
        Stroke(scene, onRopeUnderButton, Screen(scene, new(3f, centre.Y - 2f)));
        scene.RunFor(0.2f);
        Assert.Null(scene.Find<GameCanvas>()!.OpenPanel());
        Assert.DoesNotContain("u", scene.Manager.Formation!.AllRopes.Select(r => r.Name));
    }

    [Fact]
    public void A_swipe_that_begins_and_ends_on_a_button_cuts_and_presses_nothing()
    {
        using var scene = Game(ropeUnderSettings: true);
        var button = scene.Engine.UI.FindButton("settings")!.GetComponent<UIRect>()!;
        var camera = scene.Engine.MainCamera!;
        var centre = camera.ScreenToWorldPoint(new Vector3(button.ScreenCenter, -camera.Transform.Position.Z));
        // Across the rope under the button, 0.4 units each way: farther than a tap's wobble, all of it on the button.
        var (from, to) = (Screen(scene, new(-4.4f, centre.Y)), Screen(scene, new(-3.6f, centre.Y)));
        Assert.True(button.Contains(from) && button.Contains(to), "the stroke stays on the button");

        Stroke(scene, from, to);
        for (var i = 0; i < 12; i++) scene.Frame(); // frames: a panel opened by mistake would pause game time
        Assert.Null(scene.Find<GameCanvas>()!.OpenPanel());
        Assert.DoesNotContain("u", scene.Manager.Formation!.AllRopes.Select(r => r.Name));
    }

    [Fact]
    public void The_tap_that_closes_a_message_leaves_the_rope_under_it_but_a_swipe_closes_it_and_cuts()
    {
        using var scene = Game(introduction: true);
        Assert.NotNull(OpenMessage(scene));
        var onLeftRope = Screen(scene, new(-1.5f, 3.75f));

        Stroke(scene, onLeftRope, onLeftRope);
        scene.RunFor(0.2f);
        Assert.Null(OpenMessage(scene));
        Assert.Equal(2, Ropes(scene));
    }

    [Fact]
    public void A_swipe_while_a_message_is_up_closes_it_and_cuts_from_where_it_began()
    {
        using var scene = Game(introduction: true);
        Assert.NotNull(OpenMessage(scene));
        Stroke(scene, Screen(scene, new(-1.5f, 3.75f)), Screen(scene, new(3f, 3.75f)));
        scene.RunFor(0.2f);
        Assert.Null(OpenMessage(scene));
        Assert.Equal(0, Ropes(scene));
    }

    private static TutorialCanvas? OpenMessage(LessonScene scene)
        => scene.Find<TutorialCanvas>() is { GameObject.Exists: true } c ? c : null;
}
