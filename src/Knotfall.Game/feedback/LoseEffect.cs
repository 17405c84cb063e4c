using Knotfall.Engine.Core;
using Knotfall.Game.Flow;

namespace Knotfall.Game.Feedback;

/// <summary>Plays the effect recipe on its own object each time a level is lost while it is enabled.</summary>
public sealed class LoseEffect : Behaviour
{
    private TileCollectEffect _effect = null!;

    /// <summary>The object must also carry a <see cref="TileCollectEffect"/>; an object without one fails when the level is lost.</summary>
    protected override void OnCreate() => _effect = GetComponent<TileCollectEffect>()!;

    protected override void OnEnable() => GameManager.OnGameLost += PlayLoseEffect;

    protected override void OnDisable() => GameManager.OnGameLost -= PlayLoseEffect;

    public void PlayLoseEffect() => _effect.Play();
}
