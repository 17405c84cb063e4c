using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;
using Knotfall.Engine.UI;

namespace Knotfall.Game.Tutorials;

/// <summary>
/// The tutorial canvas and its pointing hand as authored content. Sizes are layout units of the
/// 1080 × 1920 view. The cover panels are far larger than the view so that, wherever the frame
/// sits on screen, they reach past every screen edge.
/// </summary>
public static class TutorialTemplates
{
    /// <summary>
    /// Over the board and the HUD, under the pop-ups (settings 40, offer 45, end screens 50): a
    /// lesson never hides a panel the player opened.
    /// </summary>
    public const int SORTING_ORDER = 30;

    private const float COVER_EXTENT = 4000f;
    private const float TEXT_BOX_WIDTH = 960f;
    private const float TEXT_BOX_HEIGHT = 320f;

    private static readonly Color CoverColor = new(0.04f, 0.05f, 0.09f, 0.72f);
    private static readonly Color GlowColor = new(1f, 0.93f, 0.6f, 0.85f);
    private static readonly Color TextColor = new(0.13f, 0.14f, 0.2f);

    /// <summary>A pointing hand; its pivot is the fingertip at the top of the picture.</summary>
    public static Template Hand { get; } = new("TutorialHand", go =>
    {
        var rect = go.AddComponent<UIRect>();
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.Size = new Vector2(180, 180);
        go.AddComponent<UIImage>().Sprite = "hand";
    });

    /// <summary>The screen-space overlay with its highlight, message box and hand template.</summary>
    public static Template<TutorialCanvas> TutorialCanvas(Template? hand = null, float tapToContinueDelay = 0.5f)
        => new("TutorialCanvas", root =>
        {
            root.AddComponent<Canvas>().SortingOrder = SORTING_ORDER;
            Stretch(root.AddComponent<UIRect>(), inset: Vector2.Zero);
            var canvas = root.AddComponent<TutorialCanvas>();
            canvas.TapToContinueDelay = tapToContinueDelay;
            canvas.highlighter = BuildHighlighter(root.CreateChild("Highlighter"));
            canvas.textContainer = BuildTextBox(root.CreateChild("TextContainer"), out var label, out var prompt);
            canvas.MessageLabel = label;
            canvas.tapPrompt = prompt;
            canvas.handPrefab = hand ?? Hand;
        });

    private static TutorialHighlighter BuildHighlighter(GameObject go)
    {
        // A point-sized rectangle: its centre is where the children anchor.
        go.AddComponent<UIRect>().Size = Vector2.Zero;
        var highlighter = go.AddComponent<TutorialHighlighter>();
        // Panels first, so that the frame's glow is drawn over their edges.
        highlighter.top = Cover(go, "Top", pivot: new(0.5f, 0f), size: new(COVER_EXTENT, COVER_EXTENT));
        highlighter.bottom = Cover(go, "Bottom", pivot: new(0.5f, 1f), size: new(COVER_EXTENT, COVER_EXTENT));
        highlighter.left = Cover(go, "Left", pivot: new(1f, 0.5f), size: new(COVER_EXTENT, 100));
        highlighter.right = Cover(go, "Right", pivot: new(0f, 0.5f), size: new(COVER_EXTENT, 100));

        var frameObject = go.CreateChild("Frame");
        var frame = frameObject.AddComponent<UIRect>();
        frame.Size = new Vector2(100, 100);
        var glow = frameObject.AddComponent<UIImage>();
        glow.Color = Color.Clear;
        glow.CornerRadius = 18f;
        glow.OutlineColor = GlowColor;
        glow.OutlineWidth = 10f;
        highlighter.frame = frame;
        return highlighter;
    }

    private static UIRect Cover(GameObject parent, string name, Vector2 pivot, Vector2 size)
    {
        var go = parent.CreateChild(name);
        var rect = go.AddComponent<UIRect>();
        rect.Pivot = pivot;
        rect.Size = size;
        go.AddComponent<UIImage>().Color = CoverColor;
        return rect;
    }

    private static UIRect BuildTextBox(GameObject go, out UIText label, out UIText prompt)
    {
        var rect = go.AddComponent<UIRect>();
        rect.Size = new Vector2(TEXT_BOX_WIDTH, TEXT_BOX_HEIGHT);
        var panel = go.AddComponent<UIImage>();
        panel.Color = Color.White;
        panel.CornerRadius = 40f;

        var labelObject = go.CreateChild("Message");
        Stretch(labelObject.AddComponent<UIRect>(), inset: new Vector2(48, 36));
        label = labelObject.AddComponent<UIText>();
        label.FontSize = 56f;
        label.Color = TextColor;
        label.Align = TextAlign.Center;

        // Just under the box, white on the dimmed board; hidden until a tap would close the message.
        var promptObject = go.CreateChild("TapPrompt");
        var promptRect = promptObject.AddComponent<UIRect>();
        promptRect.AnchorMin = promptRect.AnchorMax = new Vector2(0.5f, 0f);
        promptRect.Pivot = new Vector2(0.5f, 1f);
        promptRect.AnchoredPosition = new Vector2(0f, -28f);
        promptRect.Size = new Vector2(TEXT_BOX_WIDTH, 80f);
        prompt = promptObject.AddComponent<UIText>();
        prompt.Text = Tutorials.TutorialCanvas.TAP_TO_CONTINUE;
        prompt.FontSize = 46f;
        prompt.Color = Color.White;
        prompt.OutlineColor = TextColor.WithAlpha(0.6f);
        prompt.Align = TextAlign.Center;
        promptObject.SetActive(false);
        return rect;
    }

    /// <summary>Fills the parent's rectangle, less <paramref name="inset"/> on each side.</summary>
    private static void Stretch(UIRect rect, Vector2 inset)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Size = -2f * inset;
    }
}
