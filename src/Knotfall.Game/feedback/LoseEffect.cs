using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Feedback;

/// <summary>
/// Plays the effect recipe on its own object each time a level is lost while it is enabled, and
/// says why at the tray: the flash and the shake alone left a new player guessing what went wrong.
/// </summary>
public sealed class LoseEffect : Behaviour
{
    /// <summary>The only way to lose is a tray with no room left.</summary>
    public const string TRAY_FULL = "Tray full!";

    /// <summary>The message's template; none shows no message.</summary>
    public Template<LoseMessage>? messagePrefab;
    public string message = TRAY_FULL;
    /// <summary>Where the message stands, from this object (world units): just above the tray.</summary>
    public Vector3 messageOffset = new(0f, 1.55f, 0f);

    private TileCollectEffect _effect = null!;

    /// <summary>Raised with the text when the message appears.</summary>
    public static event Action<string>? OnMessageShown;

    /// <summary>The object must also carry a <see cref="TileCollectEffect"/>; an object without one fails when the level is lost.</summary>
    protected override void OnCreate() => _effect = GetComponent<TileCollectEffect>()!;

    protected override void OnEnable() => GameManager.OnGameLost += PlayLoseEffect;

    protected override void OnDisable() => GameManager.OnGameLost -= PlayLoseEffect;

    public void PlayLoseEffect()
    {
        _effect.Play();
        if (messagePrefab is null) return;
        // A root object of its own: the recipe removes this one soon, and the message is to stay
        // until the level fades out and reloads.
        var shown = Instantiate(messagePrefab, Transform.Position + messageOffset, Quaternion.Identity);
        shown.Show(message);
        OnMessageShown?.Invoke(message);
    }
}
