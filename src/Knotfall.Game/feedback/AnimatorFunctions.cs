using Knotfall.Engine.Core;

namespace Knotfall.Game.Feedback;

/// <summary>
/// Operations that animation clips call by name through their events. Nothing in code calls them:
/// an effect's clip ends with <see cref="SelfDestroyForAnimator"/> to remove the animated object.
/// </summary>
public sealed class AnimatorFunctions : Behaviour
{
    /// <summary>Destroys the animated object (and everything below it) at the end of the frame.</summary>
    public void SelfDestroyForAnimator() => GameObject.Destroy();
}
