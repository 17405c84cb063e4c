/*
 * Registers a scene under a fixed name and fills it from code alone when the scene is built.
 * Register only hands Build over and creates no object itself. Build sets up the camera, bar and
 * title, then makes one pass per tile, creating its body, two anchors, two springs and two drawn
 * ropes. Holding and drawing are separate: the springs act between bodies, while the rope lines
 * only follow the transforms at their ends.
 */
using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Physics;
using Knotfall.Engine.Rendering;

namespace Knotfall.Demo;

/// <summary>
/// The demo scene ("demo"): a plank bar with five glossy tiles hanging from it, each on a V of two
/// springs to points on the bar, pushed sideways at the start so they swing and settle. It is made
/// only of engine parts, which makes it the window's self-test.
/// </summary>
public static class DemoScene
{
    public const string NAME = "demo";

    /// <summary>
    /// Bar, anchors and tile heights are all measured from this, so changing it moves the whole
    /// hanging set together.
    /// </summary>
    public const float BAR_Y = 4.5f;
    public const float TILE_RADIUS = 0.55f;

    /// <summary>The tiles' colours, left to right (the real-window test looks for them on screen).</summary>
    public static readonly Color[] TileColors =
    [
        new(0.93f, 0.26f, 0.30f), // red
        new(0.99f, 0.72f, 0.15f), // yellow
        new(0.24f, 0.78f, 0.42f), // green
        new(0.22f, 0.56f, 0.96f), // blue
        new(0.67f, 0.38f, 0.93f), // purple
    ];

    /// <summary>
    /// Symbols and RopeLengths are read by the index of TileColors, whose length drives the loop: a
    /// colour added without an entry in both throws IndexOutOfRangeException.
    /// </summary>
    private static readonly string[] Symbols = ["heart", "star", "diamond", "moon", "drop"];
    /// <summary>
    /// The vertical drop from bar to tile centre, not the slanted spring: 2.6 down and 0.45 across
    /// makes about 2.64.
    /// </summary>
    private static readonly float[] RopeLengths = [2.6f, 4.2f, 3.2f, 5.0f, 2.2f];

    public static void Register(GameEngine engine) => engine.Scenes.Register(new SceneDefinition(NAME, Build));

    private static void Build(GameEngine engine)
    {
        var camera = engine.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0, 0, -10);
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = 8f;
        cam.Background = new Color(0.98f, 0.93f, 0.86f);

        var bar = engine.CreateObject("Bar");
        bar.Transform.Position = new Vector3(0, BAR_Y, 0);
        var plank = bar.AddComponent<MeshRenderer>();
        plank.Mesh = new Mesh(MeshShape.RoundedRectangle, new Vector2(8.2f, 0.5f), 0.25f);
        plank.Material = new Material(new Color(0.55f, 0.36f, 0.22f));
        plank.SortingOrder = 5;

        var title = engine.CreateObject("Title");
        title.Transform.Position = new Vector3(0, 6.6f, 0);
        var text = title.AddComponent<TextRenderer>();
        text.Text = "Knotfall";
        text.FontSize = 1.3f;
        text.Color = new Color(0.32f, 0.20f, 0.45f);
        text.OutlineColor = Color.White;
        text.SortingOrder = 20;

        for (var i = 0; i < TileColors.Length; i++)
        {
            // Centres run -3.2, -1.6, 0, 1.6, 3.2. The outermost anchors, at ±3.65, stay within
            // the bar's ends at ±4.1.
            var x = -3.2f + i * 1.6f;
            var tile = engine.CreateObject($"Tile {i}");
            tile.Transform.Position = new Vector3(x, BAR_Y - RopeLengths[i], 0);
            var body = tile.AddComponent<RigidBody2D>();
            body.Mass = 1f;
            body.LinearDrag = 0.35f;
            body.FreezeRotation = true;
            var look = tile.AddComponent<MeshRenderer>();
            look.Mesh = new Mesh(MeshShape.Circle, new Vector2(TILE_RADIUS * 2f));
            look.Material = new Material(TileColors[i], "glossy");
            look.Overlay = Symbols[i];
            look.SortingOrder = 10;

            foreach (var side in (ReadOnlySpan<float>)[-0.45f, 0.45f])
            {
                var anchor = engine.CreateObject($"Anchor {i}{(side < 0 ? 'L' : 'R')}");
                anchor.Transform.Position = new Vector3(x + side, BAR_Y, 0);
                var anchorBody = anchor.AddComponent<RigidBody2D>();
                // Kinematic, so the spring's pull moves the tile and not the anchor. The anchor is
                // not tied to the bar object, so moving the bar alone would leave it behind.
                anchorBody.Kind = BodyKind.Kinematic;
                var spring = tile.AddComponent<SpringJoint2D>();
                spring.Frequency = 5f;
                spring.DampingRatio = 0.6f;
                spring.ConnectedBody = anchorBody;

                var rope = engine.CreateObject($"Rope {i}{(side < 0 ? 'L' : 'R')}");
                var line = rope.AddComponent<LineRenderer>();
                line.StartWidth = 0.09f;
                line.EndWidth = 0.07f;
                line.Color = new Color(0.42f, 0.30f, 0.22f);
                line.EndColor = new Color(0.52f, 0.38f, 0.28f);
                line.SortingOrder = 4;
                var follow = rope.AddComponent<RopeFollower>();
                follow.From = anchor.Transform;
                follow.To = tile.Transform;
            }
            // Signs alternate and strength grows with the index: 1.2, -1.5, 1.8, -2.1, 2.4. With a
            // mass of 1 these are also the starting speeds, so neighbours set off in opposite
            // directions.
            body.AddImpulse(new Vector2((i % 2 == 0 ? 1f : -1f) * (1.2f + 0.3f * i), 0f));
        }
    }
}
