using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;
using Knotfall.Engine.UI;

namespace Knotfall.Game.UI;

/// <summary>Small helpers that lay out UI elements in templates, in 1080 × 1920 layout units.</summary>
public static class UiBuilder
{
    public static readonly Color Ink = new(0.18f, 0.20f, 0.30f);
    public static readonly Color Cream = new(1f, 0.99f, 0.96f);
    public static readonly Color Gold = new(1f, 0.78f, 0.22f);
    public static readonly Color Leaf = new(0.30f, 0.75f, 0.42f);
    public static readonly Color Sky = new(0.33f, 0.58f, 0.93f);
    public static readonly Color Coral = new(0.93f, 0.42f, 0.38f);
    /// <summary>A switch that is off.</summary>
    public static readonly Color Off = new(0.72f, 0.74f, 0.80f);
    /// <summary>The dimmed board under a pop-up.</summary>
    public static readonly Color Backdrop = new(0.08f, 0.10f, 0.18f, 0.55f);

    /// <summary>A rectangle anchored at <paramref name="anchor"/> of its parent, its pivot there too.</summary>
    public static GameObject Rect(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = parent.CreateChild(name);
        var rect = go.AddComponent<UIRect>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.AnchoredPosition = position;
        rect.Size = size;
        return go;
    }

    /// <summary>A rectangle that covers its whole parent.</summary>
    public static GameObject Stretch(GameObject parent, string name)
    {
        var go = parent.CreateChild(name);
        var rect = go.AddComponent<UIRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Size = Vector2.Zero;
        return go;
    }

    public static UIImage Image(GameObject go, Color color, float cornerRadius = 0f, string? sprite = null)
    {
        var image = go.AddComponent<UIImage>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.Sprite = sprite;
        return image;
    }

    public static UIText Text(GameObject go, string text, float fontSize, Color color, TextAlign align = TextAlign.Center)
    {
        var label = go.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Align = align;
        return label;
    }

    /// <summary>A rounded button with a label, bound to <paramref name="onClick"/>.</summary>
    public static UIButton Button(GameObject parent, string id, string text, Vector2 anchor, Vector2 position, Vector2 size, Color color, Action onClick)
    {
        var go = Rect(parent, id, anchor, position, size);
        var face = Image(go, color, cornerRadius: size.Y * 0.5f);
        face.OutlineColor = Color.Lerp(color, Color.Black, 0.25f);
        face.OutlineWidth = 6f;
        var button = go.AddComponent<UIButton>();
        button.Id = id;
        button.OnClick = onClick;
        Text(Stretch(go, "Label"), text, size.Y * 0.42f, Color.White);
        return button;
    }

    /// <summary>The face of a pop-up: cream, rounded, with a gold rim.</summary>
    public static UIImage Card(GameObject go)
    {
        var face = Image(go, Cream, cornerRadius: 64f);
        face.OutlineColor = Gold;
        face.OutlineWidth = 10f;
        return face;
    }

    /// <summary>A round button that shows a named icon (drawn by the host) on a coloured disc.</summary>
    public static UIButton IconButton(GameObject parent, string id, string icon, Vector2 anchor, Vector2 position, float size, Color color, Action onClick)
    {
        var go = Rect(parent, id, anchor, position, new Vector2(size, size));
        var face = Image(go, color, cornerRadius: size * 0.5f);
        face.OutlineColor = Color.Lerp(color, Color.Black, 0.25f);
        face.OutlineWidth = 6f;
        var button = go.AddComponent<UIButton>();
        button.Id = id;
        button.OnClick = onClick;
        var glyph = Rect(go, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f));
        Image(glyph, Color.White, sprite: icon);
        return button;
    }

    /// <summary>
    /// An upright rounded button with a named icon at the top and a short label under it (a
    /// price, or the word that says why the button does nothing now), bound to <paramref name="onClick"/>.
    /// </summary>
    public static (UIButton Button, UIImage Face, UIText Label) LabelledIconButton(GameObject parent, string id, string icon, Vector2 anchor, Vector2 position, Vector2 size, Color color, Action onClick)
    {
        var go = Rect(parent, id, anchor, position, size);
        var face = Image(go, color, cornerRadius: size.X * 0.4f);
        face.OutlineColor = Color.Lerp(color, Color.Black, 0.25f);
        face.OutlineWidth = 6f;
        var button = go.AddComponent<UIButton>();
        button.Id = id;
        button.OnClick = onClick;
        var glyphSize = size.X * 0.66f;
        var glyph = Rect(go, "Icon", new Vector2(0.5f, 1f), new Vector2(0f, -size.X * 0.14f), new Vector2(glyphSize, glyphSize));
        Image(glyph, Color.White, sprite: icon);
        var labelSpace = Rect(go, "Label", new Vector2(0.5f, 0f), new Vector2(0f, size.X * 0.1f), new Vector2(size.X * 0.9f, size.Y - glyphSize - size.X * 0.3f));
        var label = Text(labelSpace, "", size.X * 0.36f, Color.White);
        label.ShrinkToFit = true;
        return (button, face, label);
    }

    /// <summary>An on/off switch at the right middle of <paramref name="parent"/>: a pill track and a round knob.</summary>
    public static (UIImage Track, UIRect Knob) Switch(GameObject parent, Vector2 offset)
    {
        var trackObject = Rect(parent, "Switch", new Vector2(1f, 0.5f), offset, new Vector2(200, 104));
        var track = Image(trackObject, Off, cornerRadius: 52f);
        var knobObject = Rect(trackObject, "Knob", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 84));
        Image(knobObject, Color.White, cornerRadius: 42f).OutlineColor = Ink.WithAlpha(0.2f);
        return (track, knobObject.GetComponent<UIRect>()!);
    }
}
