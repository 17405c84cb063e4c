using System.Collections;
using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Physics;
using Knotfall.Engine.Rendering;
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;

namespace Knotfall.Game.Tutorials;

/// <summary>
/// Introduces what is new on a level: once the board has slid in, a message opens on the tutorial
/// canvas, framing and pointing at the things the level file names (a tile, rope, bar or bar
/// point of the first phase); a tap closes it once its tap delay has passed. It is remembered in
/// the store as soon as it shows, so a player sees it once, even after a loss or a restart.
/// </summary>
public sealed class Tutorial_Introduction : TutorialBase
{
    /// <summary>After the formation's one-second entry slide, so that the frame lands on a board at rest.</summary>
    public const float SHOW_DELAY = 1.2f;
    /// <summary>The message box's default height, in layout units from the bottom: just above the tray, under the board.</summary>
    public const float TEXT_Y = 520f;
    /// <summary>Half the message box's height and the prompt under it, in layout units.</summary>
    public const float TEXT_HALF_HEIGHT = 160f, PROMPT_DEPTH = 108f;
    /// <summary>Space between the frame and what it frames, and between the frame and the message, in layout units.</summary>
    public const float FRAME_MARGIN = 30f, GAP = 40f;

    /// <summary>Authored with the level's content: the ids to point at (empty: the message alone).</summary>
    public List<string> pointAt = new();
    /// <summary>The level whose introduction this is; its key in the store.</summary>
    public string levelName = "";

    private TutorialCanvas? _canvas;

    /// <summary>The open message, or null before it shows and after it closed.</summary>
    public TutorialCanvas? Canvas => _canvas is { GameObject.Exists: true } ? _canvas : null;

    protected override void OnFirstFrame() => StartRoutine(Co_WaitAndShow());

    public IEnumerator Co_WaitAndShow()
    {
        yield return Wait.Seconds(SHOW_DELAY);
        // Another message first (the tray lesson of the second level): this one waits its turn.
        while (Engine.Scenes.Active.FindFirst<TutorialCanvas>() is { GameObject.Exists: true }) yield return null;
        if (GameManager.Instance is not { State: Enums.GameState.Playing } manager || manager.Prefabs.TutorialCanvasPrefab is not { } template) yield break;
        if (GameData.IsIntroductionShown(levelName)) yield break;

        var scale = manager.GameCanvas?.scaleFactor ?? 1f;
        var frame = Frame(manager);
        // With nothing to point at, an empty frame just under the screen: the cover above it dims the
        // whole board, so that the message and its prompt read as they do over a framed thing.
        var highlightPos = new Vector2(Engine.Screen.Width * 0.5f, -FRAME_MARGIN * scale);
        var highlightSize = Vector2.Zero;
        var hands = new List<Vector2>();
        var textY = TEXT_Y;
        if (frame is { } box && Engine.MainCamera is { } camera)
        {
            // World to layout units: the camera's pixels per unit over the canvas's pixels per layout unit.
            var perUnit = camera.PixelsPerUnit / scale;
            var min = camera.WorldToScreenPoint(new Vector3(box.Min, 0f));
            var max = camera.WorldToScreenPoint(new Vector3(box.Max, 0f));
            highlightPos = new Vector2(min.X + max.X, min.Y + max.Y) * 0.5f;
            highlightSize = (box.Max - box.Min) * perUnit + new Vector2(2f * FRAME_MARGIN);
            foreach (var target in Targets(manager)) hands.Add(HandPoint(camera, target));
            // The message goes under the board unless the frame reaches down there; then above the
            // frame, if it fits on the screen there (a frame around the whole board is left covered).
            var frameBottom = min.Y / scale - FRAME_MARGIN;
            var frameTop = max.Y / scale + FRAME_MARGIN;
            var above = frameTop + GAP + TEXT_HALF_HEIGHT + PROMPT_DEPTH;
            if (frameBottom < TEXT_Y + TEXT_HALF_HEIGHT + GAP && above + TEXT_HALF_HEIGHT < Engine.Screen.Height / scale) textY = above;
        }

        GameData.MarkIntroductionShown(levelName);
        _canvas = Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<TutorialCanvas>();
        _canvas?.Initialize(text, textY * scale, highlightPos, highlightSize, hands, clickAnywhereToContinue: true);
    }

    /// <summary>The world box around every named thing found on the board, or null when none is.</summary>
    private (Vector2 Min, Vector2 Max)? Frame(GameManager manager)
    {
        (Vector2 Min, Vector2 Max)? frame = null;
        foreach (var (min, max) in Targets(manager))
            frame = frame is { } f ? (Vector2.Min(f.Min, min), Vector2.Max(f.Max, max)) : (min, max);
        return frame;
    }

    /// <summary>
    /// The hand's fingertip (the top of its picture) at the thing's lower right corner, pointing up
    /// at it: the fist then hangs beside what lies under the thing (a generator's released tile, the
    /// rest of a chain) instead of over it.
    /// </summary>
    private static Vector2 HandPoint(Camera camera, (Vector2 Min, Vector2 Max) target)
    {
        var centreX = (target.Min.X + target.Max.X) * 0.5f;
        var p = camera.WorldToScreenPoint(new Vector3(centreX + 0.8f * (target.Max.X - centreX), target.Min.Y, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The world box of each named thing of the formation on screen, in the authored order.</summary>
    private IEnumerable<(Vector2 Min, Vector2 Max)> Targets(GameManager manager)
    {
        if (manager.Formation is not { } formation) yield break;
        foreach (var id in pointAt)
        {
            if (formation.AllTiles.FirstOrDefault(t => t.Name == id) is { } tile)
            {
                var p = Flat(tile.Transform.Position);
                var r = (tile.GetComponent<CircleCollider2D>()?.Radius ?? BoardTemplates.TILE_RADIUS) * MathF.Abs(tile.Transform.LossyScale.X);
                yield return (p - new Vector2(r), p + new Vector2(r));
            }
            else if (formation.AllRopes.FirstOrDefault(r => r.Name == id) is { } rope)
            {
                var a = Flat(rope.Point1.Transform.Position);
                var b = Flat(rope.Point2.Transform.Position);
                yield return (Vector2.Min(a, b) - new Vector2(0.25f), Vector2.Max(a, b) + new Vector2(0.25f));
            }
            else if (formation.GameObject.GetComponentsInChildren<TopBar>().FirstOrDefault(b => b.Name == id) is { } bar)
            {
                // The plank as drawn: a shelf's spans only its pegs, off to one side of the bar's
                // own position, which would otherwise stretch the frame over the tiles beside it.
                (Vector2 Min, Vector2 Max)? box = null;
                foreach (var renderer in bar.GameObject.GetComponentsInChildren<MeshRenderer>())
                {
                    var c = Flat(renderer.Transform.Position);
                    var half = renderer.Mesh.Size * 0.5f;
                    box = box is { } b ? (Vector2.Min(b.Min, c - half), Vector2.Max(b.Max, c + half)) : (c - half, c + half);
                }
                var p = Flat(bar.Transform.Position);
                yield return box ?? (p - new Vector2(0.3f), p + new Vector2(0.3f));
            }
            else if (formation.GameObject.GetComponentsInChildren<TopBarPoint>().FirstOrDefault(b => b.GameObject.Name == id) is { } point)
            {
                var p = Flat(point.GameObject.Transform.Position);
                yield return (p - new Vector2(0.3f), p + new Vector2(0.3f));
            }
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
