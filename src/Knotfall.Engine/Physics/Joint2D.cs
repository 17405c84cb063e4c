using Knotfall.Engine.Core;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Knotfall.Engine.Physics;

/// <summary>
/// A joint between the rigid body on this object and <see cref="ConnectedBody"/>. An object that
/// gets a joint without a body gets a dynamic one. The Aether joint exists while the component is
/// enabled, the connected body is set and both bodies are in the world; it is removed when the
/// component is disabled or destroyed, or when either body leaves the world.
/// </summary>
public abstract class Joint2D : Component
{
    private RigidBody2D? _connectedBody;
    private RigidBody2D? _linkedOwn;
    private RigidBody2D? _linkedOther;

    /// <summary>Place in the world's list of joint components, or -1.</summary>
    internal int ListIndex = -1;

    public RigidBody2D? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            if (_connectedBody == value) return;
            Disconnect();
            _connectedBody = value;
            Engine.Structure.Touch(this);
            EnsureOwnBody();
            TryConnect();
        }
    }

    /// <summary>The rigid body on this joint's own object.</summary>
    public RigidBody2D? AttachedBody => GameObject.GetComponent<RigidBody2D>();

    /// <summary>The live Aether joint, or null.</summary>
    internal AetherJoint? AetherJoint { get; private set; }

    public bool IsConnected => AetherJoint is not null;

    /// <summary>Builds the Aether joint between the two bodies (both in the world); it is added by the caller.</summary>
    internal abstract AetherJoint CreateJoint(RigidBody2D own, RigidBody2D connected);

    protected internal override void OnCreate() => EnsureOwnBody();
    protected internal override void OnEnable() => TryConnect();

    protected internal override void OnDisable()
    {
        Engine.Physics.RemoveWaitingJoint(this);
        Disconnect();
    }

    protected internal override void OnDestroy()
    {
        Engine.Physics.RemoveWaitingJoint(this);
        Disconnect();
    }

    private void EnsureOwnBody()
    {
        if (GameObject.IsDestroyed || AttachedBody is not null) return;
        GameObject.AddComponent<RigidBody2D>();
    }

    /// <summary>Connects now if it can; otherwise, while enabled, waits for the missing body to join the world.</summary>
    internal void TryConnect()
    {
        if (AetherJoint is not null || !IsActiveAndEnabled) return;
        var physics = Engine.Physics;
        var other = _connectedBody;
        var own = AttachedBody;
        if (other is null || other.IsDestroyed || own is null || own == other)
        {
            physics.RemoveWaitingJoint(this);
            return;
        }
        if (own.Body is null || other.Body is null)
        {
            physics.AddWaitingJoint(this);
            return;
        }
        physics.RemoveWaitingJoint(this);
        var joint = CreateJoint(own, other);
        physics.World.Add(joint);
        AetherJoint = joint;
        _linkedOwn = own;
        _linkedOther = other;
        own.Joints.Add(this);
        other.Joints.Add(this);
    }

    /// <summary>Removes the Aether joint once (Aether throws on a second removal) and wakes both bodies.</summary>
    internal void Disconnect()
    {
        var joint = AetherJoint;
        if (joint is null) return;
        AetherJoint = null;
        if (joint.World is not null) Engine.Physics.World.Remove(joint);
        _linkedOwn?.Joints.Remove(this);
        _linkedOther?.Joints.Remove(this);
        if (_linkedOwn?.Body is { } a) a.Awake = true;
        if (_linkedOther?.Body is { } b) b.Awake = true;
        _linkedOwn = _linkedOther = null;
    }
}
