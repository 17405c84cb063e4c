using Knotfall.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using NVector2 = System.Numerics.Vector2;

namespace Knotfall.Engine.Physics;

/// <summary>
/// The fixed step and the bookkeeping it walks. Lists are kept in the order things joined the
/// world, so the same scene always steps the same way (bit-identical results), and they are reused
/// from step to step: a step in which nothing happens allocates nothing.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<BodyPose> _poses = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Joint2D> _waitingJoints = new();
    private readonly List<BeganContact> _began = new();
    private readonly List<BeganContact> _delivering = new();

    private readonly record struct BeganContact(Collider2D A, Collider2D B, GameObject? BodyObjectA, GameObject? BodyObjectB, NVector2 Point);

    /// <summary>Bodies in the world, for tests and diagnostics.</summary>
    internal int BodyCount => _poses.Count;

    /// <summary>
    /// One fixed step:
    /// 1. bodies follow transforms that code moved (dynamic: teleported and woken, velocity kept;
    ///    kinematic: driven by velocity towards the target);
    /// 2. gravity scale: bodies with a scale other than 1 ignore the world's gravity and get a force
    ///    of mass × gravity × scale instead;
    /// 3. the Aether step (contacts that begin are only recorded, the world is locked);
    /// 4. driven kinematic bodies are placed exactly on their targets;
    /// 5. every moving body writes its pose back to its transform;
    /// 6. the recorded contacts are delivered to the behaviours of both sides.
    /// </summary>
    private void StepWorld(float dt)
    {
        var poses = _poses;
        for (var i = 0; i < poses.Count; i++) poses[i].SyncFromTransform(dt);

        for (var i = 0; i < poses.Count; i++)
        {
            var owner = poses[i].Owner;
            if (owner is null || owner.GravityScale == 1f || owner.GravityScale == 0f) continue;
            var body = poses[i].Body;
            if (body.BodyType != BodyType.Dynamic || !body.Enabled) continue;
            body.ApplyForce((_gravity * (body.Mass * owner.GravityScale)).ToAether());
        }

        _world.Step(dt);

        for (var i = 0; i < poses.Count; i++) poses[i].AfterStep();
        for (var i = 0; i < poses.Count; i++) poses[i].WriteBack();

        DeliverContacts();
    }

    private bool OnBeginContact(AetherContact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return true;
        NVector2 point;
        if (contact.Manifold.PointCount > 0)
        {
            contact.GetWorldManifold(out _, out var points);
            point = points[0].ToNumerics();
        }
        else
        {
            // Sensors have no manifold: the middle between the two bodies stands in for the point.
            point = ((contact.FixtureA.Body.Position + contact.FixtureB.Body.Position) * 0.5f).ToNumerics();
        }
        _began.Add(new BeganContact(a, b, a.FixtureOwner?.GameObject, b.FixtureOwner?.GameObject, point));
        return true;
    }

    private void DeliverContacts()
    {
        if (_began.Count == 0) return;
        // Handlers may add or remove bodies (the world is unlocked now); swap lists so that whatever
        // they cause is never mixed into the batch being delivered.
        _delivering.AddRange(_began);
        _began.Clear();
        var lifecycle = _engine.Lifecycle;
        for (var i = 0; i < _delivering.Count; i++)
        {
            var c = _delivering[i];
            Deliver(lifecycle, c.A, c.B, c.BodyObjectA, c.Point);
            Deliver(lifecycle, c.B, c.A, c.BodyObjectB, c.Point);
        }
        _delivering.Clear();
    }

    private static void Deliver(Lifecycle lifecycle, Collider2D self, Collider2D other, GameObject? bodyObject, NVector2 point)
    {
        var contact = new Contact(self, other, point);
        lifecycle.DeliverContact(self.GameObject, contact);
        // A collider on a child of its body: the body's object hears it too.
        if (bodyObject is not null && bodyObject != self.GameObject) lifecycle.DeliverContact(bodyObject, contact);
    }

    // ---- registration --------------------------------------------------------------------------

    internal void AddPose(BodyPose pose) => _poses.Add(pose);
    internal void RemovePose(BodyPose pose) => _poses.Remove(pose);

    internal void AddCollider(Collider2D collider) => _colliders.Add(collider);
    internal void RemoveCollider(Collider2D collider) => _colliders.Remove(collider);

    private void RefilterAll()
    {
        for (var i = 0; i < _colliders.Count; i++) _colliders[i].ApplyFilter();
    }

    /// <summary>A joint whose bodies are not both in the world yet; it connects when the missing one arrives.</summary>
    internal void AddWaitingJoint(Joint2D joint)
    {
        if (!_waitingJoints.Contains(joint)) _waitingJoints.Add(joint);
    }

    internal void RemoveWaitingJoint(Joint2D joint) => _waitingJoints.Remove(joint);

    internal void OnBodyAdded()
    {
        for (var i = _waitingJoints.Count - 1; i >= 0; i--)
        {
            if (i >= _waitingJoints.Count) continue;
            _waitingJoints[i].TryConnect();
        }
    }
}
