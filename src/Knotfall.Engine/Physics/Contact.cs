using System.Numerics;
using Knotfall.Engine.Core;

namespace Knotfall.Engine.Physics;

/// <summary>
/// A contact that began during a physics step, delivered after the step to the behaviours of both
/// touching objects. <see cref="Other"/> is the object on the other side from the receiver's view.
/// </summary>
public readonly record struct Contact(Collider2D Collider, Collider2D OtherCollider, Vector2 Point)
{
    public GameObject Self => Collider.GameObject;
    public GameObject Other => OtherCollider.GameObject;

    /// <summary>The rigid body on the other side, or null when the other collider has a static body of its own.</summary>
    public RigidBody2D? OtherBody => OtherCollider.AttachedBody;
}
