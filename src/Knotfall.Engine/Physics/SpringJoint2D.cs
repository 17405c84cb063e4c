using nkast.Aether.Physics2D.Dynamics.Joints;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Knotfall.Engine.Physics;

/// <summary>
/// A spring between the body on this object and <see cref="ConnectedBody"/>, acting between the
/// two bodies' origins. With <see cref="AutoConfigureDistance"/> on, the rest <see cref="Distance"/>
/// is measured from the bodies' positions whenever the joint is connected; switching it off later
/// keeps the measured value. Distance, frequency and damping changes reach a live spring at once.
/// </summary>
public sealed class SpringJoint2D : Joint2D
{
    private float _distance = 1f;
    private float _dampingRatio;
    private float _frequency = 1f;

    /// <summary>Rest length in world units.</summary>
    public float Distance
    {
        get => _distance;
        set { _distance = value; if (AetherJoint is DistanceJoint j) { j.Length = value; Wake(j); } }
    }

    public bool AutoConfigureDistance { get; set; } = true;

    /// <summary>Fraction of critical damping (0 none, 1 critical).</summary>
    public float DampingRatio
    {
        get => _dampingRatio;
        set { _dampingRatio = value; if (AetherJoint is DistanceJoint j) { j.DampingRatio = value; Wake(j); } }
    }

    /// <summary>Oscillations per second of the spring; 0 makes a rigid rod.</summary>
    public float Frequency
    {
        get => _frequency;
        set { _frequency = value; if (AetherJoint is DistanceJoint j) { j.Frequency = value; Wake(j); } }
    }

    internal override AetherJoint CreateJoint(RigidBody2D own, RigidBody2D connected)
    {
        if (AutoConfigureDistance)
        {
            // Measured where the game sees the bodies now, which includes moves code made this frame.
            var a = own.Transform.Position;
            var b = connected.Transform.Position;
            _distance = MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));
        }
        return new DistanceJoint(own.Body!, connected.Body!, AVector2.Zero, AVector2.Zero, useWorldCoordinates: false)
        {
            Length = _distance,
            Frequency = _frequency,
            DampingRatio = _dampingRatio,
        };
    }

    private static void Wake(DistanceJoint joint)
    {
        joint.BodyA.Awake = true;
        joint.BodyB.Awake = true;
    }
}
