/*
 * Steps the shared list of animators, which each animator joins in its creation step, and drops
 * destroyed ones after the pass.
 */
using Knotfall.Engine.Core;

namespace Knotfall.Engine.Animation;

/// <summary>Advances every active animator once per frame (the animation stage).</summary>
internal sealed class AnimatorSystem
{
    private readonly GameEngine _engine;
    internal readonly List<Animator> Animators = new();

    public AnimatorSystem(GameEngine engine) => _engine = engine;

    public void Update(float dt)
    {
        // Fixed beforehand, so an animator that an event adds mid-pass first advances next frame.
        var count = Animators.Count;
        for (var i = 0; i < count; i++)
        {
            var a = Animators[i];
            if (a.IsActiveAndEnabled) a.Advance(a.UnscaledTime ? _engine.Time.UnscaledDeltaTime : dt);
        }
        Animators.RemoveAll(a => a.IsDestroyed);
    }
}
