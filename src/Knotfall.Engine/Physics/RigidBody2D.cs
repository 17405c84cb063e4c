using System.Numerics;
using Knotfall.Engine.Core;

namespace Knotfall.Engine.Physics;

public enum BodyKind { Dynamic, Kinematic, Static }

/// <summary>
/// A 2D rigid body on its object. It joins the world when enabled and leaves it when destroyed.
/// Colliders on the same object (or on children without a body of their own) are its fixtures.
/// </summary>
public sealed partial class RigidBody2D : Component
{
    public BodyKind Kind { get; set; } = BodyKind.Dynamic;
    public float Mass { get; set; } = 1f;
    public float GravityScale { get; set; } = 1f;
    public float LinearDrag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    public bool FreezeRotation { get; set; }
    public Vector2 Velocity { get; set; }
    public float AngularVelocity { get; set; }

    public Vector2 Position => new(Transform.Position.X, Transform.Position.Y);

    /// <summary>An instantaneous change of momentum.</summary>
    public void AddImpulse(Vector2 impulse) { }

    /// <summary>A force applied over the next step.</summary>
    public void AddForce(Vector2 force) { }
}
