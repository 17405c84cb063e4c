using System.Numerics;
using Knotfall.Engine.Animation;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;

namespace Knotfall.Game.Tutorials;

/// <summary>
/// The lessons as authored content: the pointing hand drawn in the world, the hand that follows
/// the pointer in the advert scene, and the tray lesson with its message.
/// </summary>
/// <remarks>
/// The hand is built from flat shapes rather than a picture, so it reads as a hand wherever it is
/// drawn: an index finger pointing up with its tip at the object's origin, a fist of three folded
/// fingers, a thumb and a blue cuff, each with a dark outline. World units; about 1.3 tall.
/// </remarks>
public static class LessonTemplates
{
    /// <summary>Over the tiles and ropes, under the screens.</summary>
    public const int HAND_ORDER = 300;
    public const string IDLE_STATE = "Idle";
    public const string PRESSED_STATE = "Pressed";
    public const float PRESSED_SCALE = 0.85f;
    public const float PRESS_SECONDS = 0.08f;

    public const string LIMITED_SPACE_TEXT = "Cut tiles drop into this tray.\nMatch three of a colour to clear them\nbefore the tray fills up!";
    /// <summary>Above the tray and under the board, in layout units before scaling.</summary>
    public const float LIMITED_SPACE_TEXT_Y = 640f;
    /// <summary>The tray (7.6 units wide) with a margin, in layout units of the 1920-high view.</summary>
    public static readonly Vector2 LimitedSpaceHighlightSize = new(1000f, 240f);

    private static readonly Color Skin = new(1f, 0.87f, 0.74f);
    private static readonly Color Outline = new(0.13f, 0.14f, 0.2f);
    private static readonly Color Cuff = new(0.2f, 0.55f, 0.95f);
    private const float OUTLINE = 0.06f;

    /// <summary>The sweeping hand of the first level's lesson.</summary>
    public static readonly Template PointingHand = new("TutorialPointingHand", root => BuildHand(root));

    /// <summary>A pointing hand that follows the pointer and presses down while the button is held.</summary>
    public static readonly Template AdHand = new("UIAdHand", root =>
    {
        var visual = BuildHand(root);
        var controller = new AnimatorController();
        controller.AddState(IDLE_STATE, PRESS_SECONDS, (_, t) => Press(visual, 1f - t));
        controller.AddState(PRESSED_STATE, PRESS_SECONDS, (_, t) => Press(visual, t));
        controller.WhenBool(UIAdHand.IS_CLICKING, true, PRESSED_STATE);
        controller.WhenBool(UIAdHand.IS_CLICKING, false, IDLE_STATE);
        root.AddComponent<Animator>().Controller = controller;
        root.AddComponent<UIAdHand>();
    });

    /// <summary>The tray lesson: level 2, one second after the start.</summary>
    public static readonly Template LimitedSpaceTutorial = new("Tutorial_LimitedSpace", root =>
    {
        var tutorial = root.AddComponent<Tutorial_LimitedSpace>();
        tutorial.text = LIMITED_SPACE_TEXT;
        tutorial.textYPos = LIMITED_SPACE_TEXT_Y;
        tutorial.highlighterSize = LimitedSpaceHighlightSize;
    });

    // Pressing tips the hand forward a little and shrinks it, as a finger touching the glass.
    private static void Press(Transform visual, float amount)
    {
        var scale = 1f + (PRESSED_SCALE - 1f) * Math.Clamp(amount, 0f, 1f);
        visual.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>Builds the hand under a child "Visual" (which the press animation scales) and returns that child.</summary>
    private static Transform BuildHand(GameObject root)
    {
        var visual = root.CreateChild("Visual");
        Part(visual, "IndexFinger", MeshShape.RoundedRectangle, new(0f, -0.3f), new(0.24f, 0.62f), 0.12f, Skin);
        Part(visual, "Palm", MeshShape.RoundedRectangle, new(0.14f, -0.82f), new(0.66f, 0.56f), 0.18f, Skin);
        Part(visual, "Knuckle1", MeshShape.Circle, new(0.14f, -0.56f), new(0.22f, 0.22f), 0f, Skin);
        Part(visual, "Knuckle2", MeshShape.Circle, new(0.32f, -0.58f), new(0.22f, 0.22f), 0f, Skin);
        Part(visual, "Knuckle3", MeshShape.Circle, new(0.47f, -0.62f), new(0.2f, 0.2f), 0f, Skin);
        Part(visual, "Thumb", MeshShape.RoundedRectangle, new(-0.2f, -0.78f), new(0.2f, 0.42f), 0.1f, Skin, rotation: 35f);
        Part(visual, "Cuff", MeshShape.RoundedRectangle, new(0.14f, -1.2f), new(0.56f, 0.2f), 0.06f, Cuff);
        return visual.Transform;
    }

    // One shape with its outline: a slightly larger dark copy drawn just before it.
    private static void Part(GameObject parent, string name, MeshShape shape, Vector2 at, Vector2 size, float radius, Color colour, float rotation = 0f)
    {
        var outline = parent.CreateChild(name + "Outline", new Vector3(at, 0f));
        outline.Transform.LocalRotationZ = rotation;
        Shape(outline, shape, size + new Vector2(2f * OUTLINE), radius + OUTLINE, Outline, HAND_ORDER);
        var part = parent.CreateChild(name, new Vector3(at, 0f));
        part.Transform.LocalRotationZ = rotation;
        Shape(part, shape, size, radius, colour, HAND_ORDER + 1);
    }

    private static void Shape(GameObject go, MeshShape shape, Vector2 size, float radius, Color colour, int order)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = new Mesh(shape, size, radius);
        renderer.Material = new Material(colour);
        renderer.Color = colour;
        renderer.SortingOrder = order;
    }
}
