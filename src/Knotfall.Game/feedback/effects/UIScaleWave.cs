using System.Numerics;
using Knotfall.Engine.Core;

namespace Knotfall.Game.Feedback;

/// <summary>
/// Makes an element pulse in size around 1 (not around its authored scale) on unscaled time, so the
/// pulse goes on while the game is paused. The authored scale comes back when the behaviour is
/// disabled. With <see cref="stepsPerSecond"/> the size changes in steps (see <see cref="AnimationSteps"/>).
/// </summary>
public sealed class UIScaleWave : Behaviour
{
    /// <summary>Angular speed of the pulse, radians per second.</summary>
    internal float _speed = 5f;
    /// <summary>Relative size change at the peaks.</summary>
    internal float _amount = 0.05f;
    /// <summary>Steps a second (0: a step every frame).</summary>
    internal float stepsPerSecond;
    private Vector3 _initialScale;

    protected override void OnCreate() => _initialScale = Transform.LocalScale;

    protected override void OnUpdate()
    {
        var t = stepsPerSecond > 0f ? AnimationSteps.TickStart(Time, stepsPerSecond) : Time.UnscaledTime;
        var s = 1f + _amount * MathF.Sin(t * _speed);
        Transform.LocalScale = new Vector3(s, s, s);
    }

    protected override void OnDisable() => Transform.LocalScale = _initialScale;
}
