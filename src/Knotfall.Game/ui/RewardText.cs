using Knotfall.Engine.Core;
using Knotfall.Engine.UI;

namespace Knotfall.Game.UI;

/// <summary>
/// A word of praise that pops up over the board and fades away (its rim first, then its gold, so
/// that it never passes through a muddy grey). On its first frame it picks one of its words at random. The words are drawn as type (the host has no pictures of words), so the
/// "image" is a label and the candidates are strings.
/// </summary>
public sealed class RewardText : Behaviour
{
    public const float LIFETIME_SECONDS = 1.1f;
    public const float POP_SECONDS = 0.18f;
    public const float FADE_SECONDS = 0.3f;

    public UIText? image;
    public List<string> rewardSprites = new();
    private float _age;
    private float _fontSize;
    private float _outlineAlpha;

    /// <summary>The word shown, or null before the first frame.</summary>
    public string? Chosen { get; private set; }

    // A word still showing when the win screen opens fades out at once, ahead of the screen's
    // dimming, which would otherwise darken it to grey on its way out.
    protected override void OnEnable() => WinScreen.OnSpawned += FadeOutNow;
    protected override void OnDisable() => WinScreen.OnSpawned -= FadeOutNow;

    private void FadeOutNow() => _age = MathF.Max(_age, LIFETIME_SECONDS - FADE_SECONDS * 0.5f);

    protected override void OnFirstFrame()
    {
        if (rewardSprites.Count == 0) throw new InvalidOperationException($"{Name}: a reward text needs at least one word.");
        var index = Random.Range(0, rewardSprites.Count);
        Chosen = rewardSprites[index];
        if (image is null) return;
        image.Text = Chosen;
        _fontSize = image.FontSize;
        _outlineAlpha = image.OutlineColor.A;
    }

    // Pops in, holds, fades out, and goes; on unscaled time so it also finishes during a pause.
    protected override void OnUpdate()
    {
        _age += Time.UnscaledDeltaTime;
        var pop = Math.Min(1f, _age / POP_SECONDS);
        if (image is not null)
        {
            // The UI draws rectangles unscaled, so the pop grows the type itself.
            image.FontSize = _fontSize * (0.6f + 0.4f * (1f - (1f - pop) * (1f - pop)) + 0.1f * MathF.Sin(MathF.PI * pop));
            // The dark rim goes first, then the gold fades on its own: faded together, the rim
            // would show through the see-through gold and turn the word a muddy grey.
            var fade = Math.Clamp((LIFETIME_SECONDS - _age) / FADE_SECONDS, 0f, 1f);
            image.Color = image.Color.WithAlpha(Math.Clamp(fade * 2f, 0f, 1f));
            image.OutlineColor = image.OutlineColor.WithAlpha(_outlineAlpha * Math.Clamp(fade * 2f - 1f, 0f, 1f));
        }
        if (_age >= LIFETIME_SECONDS) GameObject.Destroy();
    }
}
