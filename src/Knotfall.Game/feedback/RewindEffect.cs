using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;
using Knotfall.Engine.UI;

namespace Knotfall.Game.Feedback;

/// <summary>
/// What the player sees when an undo puts the board back: a cool veil over the view that clears
/// in half a second, with the rewind sign sweeping right to left across the middle; the board under
/// it is already the rewound one. Unscaled time; the object removes itself when it is over.
/// </summary>
public sealed class RewindEffect : Behaviour
{
    public const float SECONDS = 0.55f;
    private static readonly Color Veil = new(0.62f, 0.78f, 1f, 0.55f);

    public UIImage? veil;
    public UIRect? sign;
    public UIImage? signImage;
    private float _age;

    public static readonly Template<RewindEffect> Template = new("RewindEffect", root =>
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 45;
        var effect = root.AddComponent<RewindEffect>();
        var veilObject = root.CreateChild("Veil");
        var veilRect = veilObject.AddComponent<UIRect>();
        veilRect.AnchorMin = Vector2.Zero;
        veilRect.AnchorMax = Vector2.One;
        veilRect.Size = Vector2.Zero;
        effect.veil = veilObject.AddComponent<UIImage>();
        effect.veil.Color = Veil;
        var signObject = root.CreateChild("Sign");
        effect.sign = signObject.AddComponent<UIRect>();
        effect.sign.Size = new Vector2(300, 300);
        effect.signImage = signObject.AddComponent<UIImage>();
        effect.signImage.Sprite = "icon-undo";
        effect.signImage.Color = Color.White;
    });

    /// <summary>Plays the rewind over the scene running on <paramref name="engine"/>.</summary>
    public static void Play(GameEngine engine) => engine.Instantiate(Template, Vector3.Zero, Quaternion.Identity);

    protected override void OnFirstFrame() => Show(0f);

    protected override void OnUpdate()
    {
        _age += Time.UnscaledDeltaTime;
        if (_age >= SECONDS)
        {
            GameObject.Destroy();
            return;
        }
        Show(_age / SECONDS);
    }

    private void Show(float p)
    {
        var fade = 1f - p * p;
        if (veil is not null) veil.Color = Veil.WithAlpha(Veil.A * fade);
        if (signImage is not null) signImage.Color = Color.White.WithAlpha(fade);
        if (sign is not null) sign.AnchoredPosition = new Vector2(260f - 520f * p, 0f);
    }
}
