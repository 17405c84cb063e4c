using System.Numerics;
using Knotfall.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;

namespace Knotfall.Engine.Physics;

/// <summary>
/// A collider: a fixture of the rigid body on its object or nearest ancestor, or of a static body
/// of its own when there is none. Switching <see cref="Component.Enabled"/> off takes it out of the
/// world; on again puts it back. It collides by its object's layer and the layer matrix
/// (<see cref="PhysicsLayers"/>), and follows changes of either.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>Fixtures have this density; the body's <see cref="RigidBody2D.Mass"/> overrides the sum.</summary>
    private const float DENSITY = 1f;

    private Vector2 _offset;
    private bool _isSensor;
    private float _friction = 0.4f;
    private float _restitution;
    private Body? _ownBody;
    private BodyPose? _ownPose;
    private bool _listening;

    /// <summary>Centre of the shape in the object's own coordinates.</summary>
    public Vector2 Offset { get => _offset; set { _offset = value; ShapeChanged(); } }

    /// <summary>A sensor reports contacts but pushes nothing.</summary>
    public bool IsSensor
    {
        get => _isSensor;
        set { _isSensor = value; if (Fixture is not null) Fixture.IsSensor = value; }
    }

    public float Friction
    {
        get => _friction;
        set { _friction = value; if (Fixture is not null) Fixture.Friction = value; }
    }

    public float Restitution
    {
        get => _restitution;
        set { _restitution = value; if (Fixture is not null) Fixture.Restitution = value; }
    }

    /// <summary>The rigid body on this object or its nearest ancestor, which this collider belongs to; null when it has a static body of its own.</summary>
    public RigidBody2D? AttachedBody => GameObject.GetComponentInParent<RigidBody2D>();

    /// <summary>The Aether fixture, while the collider is in the world.</summary>
    internal Fixture? Fixture { get; private set; }

    /// <summary>The rigid body the fixture is on; null while out of the world or on a static body of its own.</summary>
    internal RigidBody2D? FixtureOwner { get; private set; }

    protected internal override void OnEnable()
    {
        if (!_listening) { GameObject.LayerChanged += ApplyFilter; _listening = true; }
        Build();
    }

    protected internal override void OnDisable()
    {
        if (_listening) { GameObject.LayerChanged -= ApplyFilter; _listening = false; }
        Remove();
    }

    protected internal override void OnDestroy() => Remove();

    /// <summary>Takes the fixture out and builds it again on whichever body the collider belongs to now.</summary>
    internal void Rebuild()
    {
        Remove();
        Build();
    }

    /// <summary>The owning body left the world and took the fixture with it.</summary>
    internal void ForgetFixture()
    {
        if (Fixture is null) return;
        Engine.Physics.RemoveCollider(this);
        FixtureOwner?.Colliders.Remove(this);
        Fixture = null;
        FixtureOwner = null;
    }

    internal void ApplyFilter()
    {
        if (Fixture is null) return;
        var layer = GameObject.Layer;
        Fixture.CollisionCategories = (Category)unchecked((int)(1u << layer));
        Fixture.CollidesWith = (Category)unchecked((int)Engine.Physics.Layers.MaskFor(layer));
    }

    /// <summary>A size or offset changed: a live fixture is rebuilt to match.</summary>
    protected void ShapeChanged()
    {
        if (Fixture is not null) Rebuild();
    }

    /// <summary>Creates the shape on <paramref name="body"/>; <paramref name="frame"/> maps this object's points into the body's space.</summary>
    internal abstract Fixture? CreateFixture(Body body, ShapeFrame frame, float density);

    private void Build()
    {
        if (Fixture is not null) return;
        var physics = Engine.Physics;
        var owner = AttachedBody;
        Body body;
        Transform frameOf;
        if (owner is not null)
        {
            // The body picks this collider up itself once it is created.
            if (owner.Body is null) return;
            body = owner.Body;
            frameOf = owner.Transform;
        }
        else
        {
            if (_ownBody is null)
            {
                var p = Transform.Position;
                _ownBody = physics.World.CreateBody(new(p.X, p.Y), Transform.RotationZ * PhysicsConvert.DEG_TO_RAD, BodyType.Static);
                _ownBody.Tag = this;
                _ownPose = new BodyPose(Transform, _ownBody, null);
                physics.AddPose(_ownPose);
            }
            body = _ownBody;
            frameOf = Transform;
        }

        var fixture = CreateFixture(body, new ShapeFrame(Transform, frameOf), DENSITY);
        if (fixture is null) { RemoveOwnBody(); return; }
        fixture.Tag = this;
        fixture.IsSensor = _isSensor;
        fixture.Friction = _friction;
        fixture.Restitution = _restitution;
        Fixture = fixture;
        FixtureOwner = owner;
        ApplyFilter();
        physics.AddCollider(this);
        if (owner is not null)
        {
            owner.Colliders.Add(this);
            owner.ApplyMass();
        }
    }

    private void Remove()
    {
        if (Fixture is not null)
        {
            var owner = FixtureOwner;
            var fixture = Fixture;
            ForgetFixture();
            fixture.Body?.Remove(fixture);
            owner?.ApplyMass();
        }
        RemoveOwnBody();
    }

    private void RemoveOwnBody()
    {
        if (_ownBody is null) return;
        Engine.Physics.RemovePose(_ownPose!);
        Engine.Physics.World.Remove(_ownBody);
        _ownBody = null;
        _ownPose = null;
    }
}
