using System.Numerics;
using Knotfall.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;

namespace Knotfall.Engine.Physics;

public enum BodyKind { Dynamic, Kinematic, Static }

/// <summary>
/// A 2D rigid body on its object. Its Aether body is created when the component is first enabled
/// (at the transform's pose) and leaves the world when the component is destroyed, its joints first.
/// Colliders on the same object (or on children without a body of their own) are its fixtures.
/// Settings made before the body exists are kept and applied when it is created.
/// </summary>
public sealed class RigidBody2D : Component
{
    private Body? _body;
    private BodyPose? _pose;
    private BodyKind _kind = BodyKind.Dynamic;
    private float _mass = 1f;
    private float _gravityScale = 1f;
    private float _linearDrag;
    private float _angularDrag = 0.05f;
    private bool _freezeRotation;
    private bool _simulated = true;
    private Vector2 _velocity;
    private float _angularVelocity;
    private Vector2 _pendingImpulse;
    private Vector2 _pendingForce;

    /// <summary>Joints with a live Aether joint on this body (as either end).</summary>
    internal readonly List<Joint2D> Joints = new();

    /// <summary>Colliders whose fixtures are on this body.</summary>
    internal readonly List<Collider2D> Colliders = new();

    /// <summary>The Aether body, while the component is in the world.</summary>
    internal Body? Body => _body;

    public BodyKind Kind
    {
        get => _kind;
        set
        {
            _kind = value;
            if (_body is null) return;
            _body.BodyType = ToAether(value);
            ApplyMass();
        }
    }

    /// <summary>Mass in world units; overrides what the colliders' shapes would give.</summary>
    public float Mass
    {
        get => _mass;
        set { _mass = value; ApplyMass(); }
    }

    /// <summary>Multiplier of the world's gravity for this body; 0 floats.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set { _gravityScale = value; if (_body is not null) _body.IgnoreGravity = value != 1f; }
    }

    /// <summary>Linear damping: what settles a swing (the springs damp only along the rope).</summary>
    public float LinearDrag
    {
        get => _linearDrag;
        set { _linearDrag = value; if (_body is not null) _body.LinearDamping = value; }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = value; if (_body is not null) _body.AngularDamping = value; }
    }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set { _freezeRotation = value; if (_body is not null) { _body.FixedRotation = value; ApplyMass(); } }
    }

    /// <summary>World units per second.</summary>
    public Vector2 Velocity
    {
        get => _body is null ? _velocity : _body.LinearVelocity.ToNumerics();
        set { _velocity = value; if (_body is not null) _body.LinearVelocity = value.ToAether(); }
    }

    /// <summary>Degrees per second, counter-clockwise (the same sense as <see cref="Transform.RotationZ"/>).</summary>
    public float AngularVelocity
    {
        get => _body is null ? _angularVelocity : _body.AngularVelocity * PhysicsConvert.RAD_TO_DEG;
        set { _angularVelocity = value; if (_body is not null) _body.AngularVelocity = value * PhysicsConvert.DEG_TO_RAD; }
    }

    /// <summary>Whether the body takes part in the simulation (off: no motion, no contacts; joints stay).</summary>
    public bool IsSimulated
    {
        get => _simulated;
        set { _simulated = value; if (_body is not null) _body.Enabled = value && IsActiveAndEnabled; }
    }

    public Vector2 Position => new(Transform.Position.X, Transform.Position.Y);

    /// <summary>
    /// Whether the world steps this body: a dynamic body that has rested for the world's sleep
    /// time (half a second) sleeps until something touches, pulls or moves it. False before the
    /// body exists and while it is not simulated.
    /// </summary>
    public bool IsAwake => _body is { Awake: true, Enabled: true };

    /// <summary>Wakes the body: it is stepped again until it has rested for the sleep time once more.</summary>
    public void WakeUp()
    {
        if (_body is not null) _body.Awake = true;
    }

    /// <summary>An instantaneous change of momentum (a kinematic or static body ignores it).</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (_body is null) _pendingImpulse += impulse;
        else _body.ApplyLinearImpulse(impulse.ToAether());
    }

    /// <summary>A force applied over the next step.</summary>
    public void AddForce(Vector2 force)
    {
        if (_body is null) _pendingForce += force;
        else _body.ApplyForce(force.ToAether());
    }

    protected internal override void OnEnable()
    {
        if (_body is null) CreateBody();
        else
        {
            _pose!.Teleport();
            _body.Enabled = _simulated;
        }
    }

    protected internal override void OnDisable()
    {
        if (_body is not null) _body.Enabled = false;
    }

    protected internal override void OnDestroy() => RemoveFromWorld();

    private void CreateBody()
    {
        var physics = Engine.Physics;
        var p = Transform.Position;
        var body = physics.World.CreateBody(new(p.X, p.Y), Transform.RotationZ * PhysicsConvert.DEG_TO_RAD, ToAether(_kind));
        body.Tag = this;
        body.IgnoreGravity = _gravityScale != 1f;
        body.LinearDamping = _linearDrag;
        body.AngularDamping = _angularDrag;
        body.FixedRotation = _freezeRotation;
        body.LinearVelocity = _velocity.ToAether();
        body.AngularVelocity = _angularVelocity * PhysicsConvert.DEG_TO_RAD;
        body.Enabled = _simulated;
        _body = body;
        _pose = new BodyPose(Transform, body, this);
        physics.AddPose(_pose);
        ApplyMass();

        // Colliders already enabled below this body now belong to it (including any that had a
        // static body of their own, or sat on an ancestor's body, before this one existed).
        var colliders = GameObject.GetComponentsInChildren<Collider2D>();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsActiveAndEnabled && c.FixtureOwner != this && c.AttachedBody == this) c.Rebuild();
        }

        if (_pendingImpulse != Vector2.Zero) body.ApplyLinearImpulse(_pendingImpulse.ToAether());
        if (_pendingForce != Vector2.Zero) body.ApplyForce(_pendingForce.ToAether());
        _pendingImpulse = _pendingForce = Vector2.Zero;

        physics.OnBodyAdded();
    }

    private void RemoveFromWorld()
    {
        if (_body is null) return;
        var physics = Engine.Physics;
        // Joints first: removing the body would take its Aether joints along, and removing one of
        // those again later throws.
        for (var i = Joints.Count - 1; i >= 0; i--)
        {
            if (i < Joints.Count) Joints[i].Disconnect();
        }
        Collider2D[] orphans = Colliders.Count == 0 ? Array.Empty<Collider2D>() : Colliders.ToArray();
        foreach (var c in orphans) c.ForgetFixture();
        physics.RemovePose(_pose!);
        physics.World.Remove(_body);
        _body = null;
        _pose = null;
        // Colliders that stay find an ancestor's body or make a static one of their own.
        foreach (var c in orphans)
            if (c.IsActiveAndEnabled) c.Rebuild();
    }

    /// <summary>Applies <see cref="Mass"/> after the fixtures changed Aether's mass data, keeping the shapes' inertia in proportion.</summary>
    internal void ApplyMass()
    {
        if (_body is null || _body.BodyType != BodyType.Dynamic) return;
        _body.ResetMassData();
        var shapeMass = _body.Mass;
        var centre = _body.LocalCenter;
        var centreSq = centre.X * centre.X + centre.Y * centre.Y;
        var centralInertia = _body.Inertia - shapeMass * centreSq;
        _body.Mass = _mass;
        if (!_freezeRotation && shapeMass > 0f && centralInertia > 0f)
            _body.Inertia = centralInertia * (_body.Mass / shapeMass) + _body.Mass * centreSq;
    }

    private static BodyType ToAether(BodyKind kind) => kind switch
    {
        BodyKind.Kinematic => BodyType.Kinematic,
        BodyKind.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };
}
