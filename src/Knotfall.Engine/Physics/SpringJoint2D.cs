using Knotfall.Engine.Core;

namespace Knotfall.Engine.Physics;

/// <summary>
/// A spring between the body on this object and <see cref="ConnectedBody"/>, acting between the
/// two bodies' origins. With <see cref="AutoConfigureDistance"/> on, the rest <see cref="Distance"/>
/// is measured from the bodies' positions whenever the joint is connected.
/// </summary>
public sealed partial class SpringJoint2D : Component
{
    public RigidBody2D? ConnectedBody { get; set; }
    public float Distance { get; set; } = 1f;
    public bool AutoConfigureDistance { get; set; } = true;
    public float DampingRatio { get; set; }
    public float Frequency { get; set; } = 1f;
}
