using Knotfall.Engine.Core;

namespace Knotfall.Game.Feedback;

/// <summary>
/// Removes its object a fixed time after the object's first frame. The time is read once, on that
/// first frame: changing <see cref="seconds"/> afterwards does not reschedule.
/// </summary>
public sealed class DestroySelfAfter : Behaviour
{
    /// <summary>Seconds of scaled game time from the first frame to the destruction.</summary>
    public float seconds = 3f;

    protected override void OnFirstFrame() => Invoke(nameof(DestroySelf), seconds);

    public void DestroySelf() => GameObject.Destroy();
}
