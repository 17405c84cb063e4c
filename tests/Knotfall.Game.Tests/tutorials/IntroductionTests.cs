/*
 * Tests the message a level can open with: when it appears, what it frames, where its text goes
 * and that it shows only once. Each test writes a level as JSON into its own content folder, loads
 * it through the game's loader and runs a scene on it past the show delay. Positions are then
 * compared in screen pixels, with y growing upwards, by projecting world points through the
 * scene's camera.
 */
using System.Numerics;
using Knotfall.Engine.UI;
using Knotfall.Game.Flow;
using Knotfall.Game.Tutorials;

namespace Knotfall.Game.Tests.Tutorials;

public sealed class IntroductionTests : IDisposable
{
    private const string TEXT = "Steel chains cannot be cut.";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one writes into a folder
    /// of its own, removed again by Dispose.
    /// </summary>
    private readonly ContentFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>A level "one" whose introduction points at the tile "low" (hanging at <paramref name="lowY"/>) or at nothing.</summary>
    private GameContent Level(float lowY, string pointAt)
    {
        // In this raw string only double braces insert values; single ones are plain JSON. The
        // pointAt argument is itself a piece of JSON that brings its leading comma, so an empty
        // string leaves the property out.
        _folder.Write("levels/one.json", $$"""
            { "introduction": { "text": "{{TEXT}}" {{pointAt}} }, "phases": [ {
                "bars": [ { "id": "top", "y": 6.5, "points": [ { "id": "a", "x": -1.5 }, { "id": "b", "x": 1.5 } ] } ],
                "tiles": [ { "id": "high", "color": "red", "x": -1.5, "y": 5 }, { "id": "low", "color": "blue", "x": 1.5, "y": {{lowY}} } ],
                "ropes": [ { "from": "a", "to": "high" }, { "from": "b", "to": "low" } ]
            } ] }
            """);
        // A level that does not load stops the test here with the loader's own error lines, rather
        // than later with a null content.
        var result = _folder.Load();
        return result.Value ?? throw new InvalidOperationException(string.Join("\n", result.ErrorLines));
    }

    /// <summary>
    /// Gives null for a closed canvas too, so a test can treat "never opened" and "gone again"
    /// alike.
    /// </summary>
    private static TutorialCanvas? Canvas(LessonScene scene) => scene.Find<TutorialCanvas>() is { GameObject.Exists: true } c ? c : null;

    private static List<UIRect> Hands(TutorialCanvas canvas) => canvas.Transform.Children
        .Where(c => c.GameObject.GetComponent<UIImage>()?.Sprite == "hand").Select(c => c.GameObject.GetComponent<UIRect>()!).ToList();

    /// <summary>
    /// Inactive parts are included because only their placement matters. A missing name throws, so
    /// a renamed part cannot pass unnoticed.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) ScreenRect(TutorialCanvas canvas, string name)
        => canvas.GameObject.GetComponentsInChildren<UIRect>(includeInactive: true).First(r => r.Name == name).ScreenRect;

    [Fact]
    public void The_introduction_opens_once_the_board_is_in_points_at_its_tile_and_never_comes_back()
    {
        using var scene = new LessonScene(levelsFinished: 0, level: "one", content: Level(lowY: 3f, ", \"pointAt\": \"low\""));
        // Stops 0.05 s short of the delay; the next 0.1 s carries the scene 0.05 s past it. The
        // two checks bracket the moment of opening.
        scene.RunFor(Tutorial_Introduction.SHOW_DELAY - 0.05f);
        Assert.Null(Canvas(scene));
        Assert.False(GameData.IsIntroductionShown("one"));

        scene.RunFor(0.1f);
        var canvas = Canvas(scene)!;
        Assert.Equal(TEXT, canvas.MessageLabel.Text);
        Assert.True(GameData.IsIntroductionShown("one"), "remembered as soon as it shows");
        // The frame is centred on the tile, and the one hand's fingertip sits at the frame's foot.
        var camera = scene.Engine.MainCamera!;
        var tile = camera.WorldToScreenPoint(scene.Manager.Formation!.AllTiles.Single(t => t.Name == "low").Transform.Position);
        var (frameMin, frameMax) = ScreenRect(canvas, "Frame");
        // Zero decimals means agreement to the rounded pixel.
        Assert.Equal(tile.X, (frameMin.X + frameMax.X) / 2, 0);
        Assert.Equal(tile.Y, (frameMin.Y + frameMax.Y) / 2, 0);
        var hand = Assert.Single(Hands(canvas)).ScreenPosition;
        // Between the tile's centre and the frame's right and lower edges: the hand sits in the
        // lower right quarter and leaves the tile's middle uncovered.
        Assert.InRange(hand.X, tile.X, frameMax.X);
        Assert.InRange(hand.Y, frameMin.Y, tile.Y);

        // A tap closes it once its delay has passed.
        scene.Tap();
        // This tap comes well under the tap delay after opening, so it must leave the message up.
        Assert.NotNull(Canvas(scene));
        scene.RunFor(canvas.TapToContinueDelay);
        scene.Tap();
        Assert.Null(Canvas(scene));

        // Played again (after a loss, a restart, or in the rotation), the level opens no message.
        scene.Engine.Scenes.ReloadActive();
        // The reload builds the scene anew; the shown flag in GameData is what carries over and
        // keeps the message closed.
        scene.RunFor(3f);
        Assert.Null(Canvas(scene));
    }

    /// <summary>
    /// The first row frames two tiles high on the board, at y = 5 and y = 4, the second a single
    /// tile far down at -3.5, so the text has to find room on different sides. Each target gets its
    /// own hand.
    /// </summary>
    [Theory]
    [InlineData(4f, "[\"high\", \"low\"]", 2)]
    [InlineData(-3.5f, "\"low\"", 1)]
    public void The_message_never_covers_what_it_frames(float lowY, string pointAt, int hands)
    {
        using var scene = new LessonScene(levelsFinished: 0, level: "one", content: Level(lowY, ", \"pointAt\": " + pointAt));
        scene.RunFor(Tutorial_Introduction.SHOW_DELAY + 0.05f);
        var canvas = Canvas(scene)!;
        var (frameMin, frameMax) = ScreenRect(canvas, "Frame");
        var (boxMin, boxMax) = ScreenRect(canvas, "TextContainer");
        // The prompt hangs below the box, so its lower edge is the one that would touch a frame
        // underneath. With the frame above, the box's upper edge counts instead.
        var (promptMin, _) = ScreenRect(canvas, "TapPrompt");
        // The box with the prompt under it: wholly above the frame or wholly below it.
        Assert.True(promptMin.Y > frameMax.Y || boxMax.Y < frameMin.Y, $"box {boxMin.Y}..{boxMax.Y}, prompt from {promptMin.Y}, frame {frameMin.Y}..{frameMax.Y}");
        Assert.True(boxMax.Y < scene.Engine.Screen.Height, "the box stays on screen");
        Assert.Equal(hands, Hands(canvas).Count);
    }

    [Fact]
    public void A_message_without_anything_to_point_at_dims_the_whole_board_and_shows_no_hand()
    {
        using var scene = new LessonScene(levelsFinished: 0, level: "one", content: Level(lowY: 3f, ""));
        scene.RunFor(Tutorial_Introduction.SHOW_DELAY + 0.05f);
        var canvas = Canvas(scene)!;
        Assert.Empty(Hands(canvas));
        // The frame sits under the screen and the cover above it reaches past every edge.
        var (_, frameMax) = ScreenRect(canvas, "Frame");
        // With the frame moved below the screen, this one cover has to dim all of it.
        var (coverMin, coverMax) = ScreenRect(canvas, "Top");
        var screen = scene.Engine.Screen;
        Assert.True(frameMax.Y <= 0, $"frame top {frameMax.Y}");
        Assert.True(coverMin.X <= 0 && coverMin.Y <= 0 && coverMax.X >= screen.Width && coverMax.Y >= screen.Height, $"cover {coverMin}..{coverMax}");
    }

    [Fact]
    public void A_shelf_off_to_one_side_is_framed_around_its_plank_and_not_the_tiles_beside_it()
    {
        _folder.Write("levels/one.json", $$"""
            { "introduction": { "text": "{{TEXT}}", "pointAt": "shelf" }, "phases": [ {
                "bars": [ { "id": "top", "y": 6.5, "points": [ { "id": "a", "x": -1.5 } ] },
                          { "id": "shelf", "y": 2, "points": [ { "id": "s1", "x": 1.5 }, { "id": "s2", "x": 3.5 } ] } ],
                "tiles": [ { "id": "beside", "color": "red", "x": -1.5, "y": 2 }, { "id": "under", "color": "blue", "x": 1.5, "y": 0 } ],
                "ropes": [ { "from": "a", "to": "beside" }, { "from": "s1", "to": "under" } ]
            } ] }
            """);
        using var scene = new LessonScene(levelsFinished: 0, level: "one", content: _folder.Load().Value!);
        scene.RunFor(Tutorial_Introduction.SHOW_DELAY + 0.05f);
        var (frameMin, frameMax) = ScreenRect(Canvas(scene)!, "Frame");

        // The plank reaches 0.6 past its pegs: x 0.9 to 4.1, and so does the frame, with its margin.
        var camera = scene.Engine.MainCamera!;
        // Converts at the shelf's own height, y = 2, so the frame's edges can be checked against
        // world units.
        float X(float worldX) => camera.WorldToScreenPoint(new Vector3(worldX, 2f, 0f)).X;
        // Allows a margin of up to 0.4 on each side. Had the tile at x = -1.5 on the same height
        // been counted in, the left edge would lie far outside this range.
        Assert.InRange(frameMin.X, X(0.5f), X(0.9f));
        Assert.InRange(frameMax.X, X(4.1f), X(4.5f));
    }
}
