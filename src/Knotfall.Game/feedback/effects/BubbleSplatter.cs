using System.Globalization;
using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;

namespace Knotfall.Game.Feedback;

/// <summary>
/// A splat picture. Later splats draw over earlier ones: the sorting order is taken from the time
/// since the level loaded when the splat first appears. <see cref="Initialize"/> is for whoever
/// spawns one: it places, tints and varies the picture.
/// </summary>
public sealed class BubbleSplatter : Behaviour
{
    /// <summary>Half-width of the random relative change of scale (0 to 1).</summary>
    public float scaleVariation = 0.1f;
    public bool randomizeRotation = true;
    /// <summary>The picture; <see cref="OnValidate"/> fills it in when left empty.</summary>
    public SpriteRenderer? spriteRenderer;
    // A random splatter will be spawned
    /// <summary>Picture names that <see cref="Initialize"/> chooses from.</summary>
    public List<string> splatterSprites = new();

    /// <summary>Authoring fix-up after a value changes: with no picture set, the first sprite renderer on the object or below it is taken.</summary>
    public void OnValidate() => spriteRenderer ??= GameObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);

    protected override void OnFirstFrame() => SetSortingOrder();

    /// <summary>
    /// The seconds since the level loaded as invariant text, dots removed, cut to four characters:
    /// 12.34 s draws at 1234, 0.5 s at 5 (from "05"), 105.2 s at 1052.
    /// </summary>
    public void SetSortingOrder()
    {
        var seconds = Time.TimeSinceLevelLoad;
        var text = seconds.ToString(CultureInfo.InvariantCulture);
        // Very small or very large times print with an exponent ("1E-05"); read those as plain digits.
        if (text.Contains('E')) text = ((decimal)seconds).ToString(CultureInfo.InvariantCulture);
        text = text.Replace(".", "");
        if (text.Length > 4) text = text[..4];
        spriteRenderer!.SortingOrder = int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);
    }

    /// <summary>Tints the picture with <paramref name="color"/> (keeping its alpha), picks a random picture, varies its size and turn, and moves the splat to <paramref name="pos"/>.</summary>
    public void Initialize(Vector3 pos, Color color)
    {
        var picture = spriteRenderer!;
        picture.Color = new Color(color.R, color.G, color.B, picture.Color.A);
        picture.Sprite = splatterSprites[Random.Range(0, splatterSprites.Count)];
        var t = picture.Transform;
        t.LocalScale *= 1f + Random.Range(-scaleVariation, scaleVariation);
        if (randomizeRotation) t.Rotation = Transform.FromZ(Random.Range(0f, 999f)) * t.Rotation;
        Transform.Position = pos;
    }
}
