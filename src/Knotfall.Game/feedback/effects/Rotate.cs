using System.Numerics;
using Knotfall.Engine.Core;

namespace Knotfall.Game.Feedback;

/// <summary>
/// Spins its object at a constant rate in its own space, on scaled time (it stops while the game is
/// paused). With <see cref="stepsPerSecond"/> the turn is applied in steps, all spinners of that
/// rate together on the real-time clock's ticks (see <see cref="AnimationSteps"/>).
/// </summary>
public sealed class Rotate : Behaviour
{
    /// <summary>Multiplier of <see cref="eulerAngles"/>.</summary>
    public float speed;
    /// <summary>Degrees per second about x, y and z before <see cref="speed"/> is applied.</summary>
    public Vector3 eulerAngles;
    /// <summary>Steps a second (0: a step every frame).</summary>
    public float stepsPerSecond;
    private float _pending;
    private long _tick = -1;

    protected override void OnUpdate()
    {
        _pending += Time.DeltaTime;
        if (stepsPerSecond > 0f && !AnimationSteps.NewTick(Time, stepsPerSecond, ref _tick)) return;
        Transform.RotateLocal(eulerAngles * speed * _pending);
        _pending = 0f;
    }
}
