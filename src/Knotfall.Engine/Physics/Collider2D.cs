using System.Numerics;
using Knotfall.Engine.Core;

namespace Knotfall.Engine.Physics;

/// <summary>
/// A collider: a fixture of the rigid body on its object or nearest ancestor, or of a static body
/// of its own when there is none. Switching <see cref="Component.Enabled"/> off takes it out of the world.
/// </summary>
public abstract class Collider2D : Component
{
    public Vector2 Offset { get; set; }
    /// <summary>A sensor reports contacts but pushes nothing.</summary>
    public bool IsSensor { get; set; }
    public float Friction { get; set; } = 0.4f;
    public float Restitution { get; set; }

    /// <summary>The body this collider belongs to, when it has one of its own.</summary>
    public RigidBody2D? AttachedBody => GameObject.GetComponentInParent<RigidBody2D>();
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;
}

/// <summary>A chain of line segments through <see cref="Points"/> (local coordinates).</summary>
public sealed class EdgeCollider2D : Collider2D
{
    public Vector2[] Points { get; set; } = { new(-0.5f, 0), new(0.5f, 0) };
}
