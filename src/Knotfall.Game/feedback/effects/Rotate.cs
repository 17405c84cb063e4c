using System.Numerics;
using Knotfall.Engine.Core;

namespace Knotfall.Game.Feedback;

/// <summary>Spins its object at a constant rate in its own space, on scaled time (it stops while the game is paused).</summary>
public sealed class Rotate : Behaviour
{
    /// <summary>Multiplier of <see cref="eulerAngles"/>.</summary>
    public float speed;
    /// <summary>Degrees per second about x, y and z before <see cref="speed"/> is applied.</summary>
    public Vector3 eulerAngles;

    protected override void OnUpdate() => Transform.RotateLocal(eulerAngles * speed * Time.DeltaTime);
}
