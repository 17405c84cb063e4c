using System.Numerics;
using Knotfall.Engine.Core;

namespace Knotfall.Game.Feedback;

/// <summary>Holds its object at the world rotation it had on its first frame, however its parents turn.</summary>
public sealed class DontRotate : Behaviour
{
    private Transform _transform = null!;
    private Quaternion _initialRotation;

    protected override void OnCreate() => _transform = Transform;

    protected override void OnFirstFrame() => _initialRotation = _transform.Rotation;

    protected override void OnUpdate() => _transform.Rotation = _initialRotation;
}
