using Knotfall.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NVector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Knotfall.Engine.Physics;

/// <summary>
/// Keeps one Aether body and the transform it stands for in step. The transform's world pose is
/// remembered as it was last seen (after the body wrote it, or after code moved it), so that a
/// difference at the start of a step can only mean that code moved the object since.
/// </summary>
internal sealed class BodyPose
{
    private NVector2 _seenPosition;
    private float _seenRotationZ;
    private AVector2 _bodyPosition;
    private float _bodyRotation;

    /// <summary>Farther than this in one step, a code move of a kinematic body is a jump, not a motion (world units).</summary>
    public const float MAX_DRIVEN_STEP = 1.0f;

    // A kinematic body driven towards a code-moved target for one step.
    private bool _driven;
    private AVector2 _target;
    private float _targetRotation;
    private AVector2 _heldVelocity;
    private float _heldAngularVelocity;

    public BodyPose(Transform transform, Body body, RigidBody2D? owner)
    {
        Transform = transform;
        Body = body;
        Owner = owner;
        Remember();
    }

    public Transform Transform { get; }
    public Body Body { get; }

    /// <summary>The rigid body component, or null for a collider's own static body.</summary>
    public RigidBody2D? Owner { get; }

    /// <summary>Moves the body onto the transform at once (a body coming back after being switched off).</summary>
    public void Teleport()
    {
        var p = Transform.Position;
        Body.SetTransform(new AVector2(p.X, p.Y), Transform.RotationZ * PhysicsConvert.DEG_TO_RAD);
        Remember();
    }

    /// <summary>Step part one: follow a move that code made to the transform since the last step.</summary>
    public void SyncFromTransform(float dt)
    {
        if (!Body.Enabled) return;
        var p = Transform.Position;
        var position = new NVector2(p.X, p.Y);
        var rotationZ = Transform.RotationZ;
        if (position == _seenPosition && rotationZ == _seenRotationZ) return;
        _seenPosition = position;
        _seenRotationZ = rotationZ;

        var target = new AVector2(p.X, p.Y);
        // Aether keeps an unwrapped angle; stay on its turn so a small code turn is a small change.
        var rotation = Body.Rotation + PhysicsConvert.WrapAngle(rotationZ * PhysicsConvert.DEG_TO_RAD - Body.Rotation);
        // A jump (a board lifted out of view at once) is a teleport even for a kinematic body: driven
        // by velocity it would cross the gap in one step and fling everything hanging from it.
        if (Body.BodyType == BodyType.Kinematic && (target - Body.Position).Length() <= MAX_DRIVEN_STEP)
        {
            // Driven by velocity for this step, so springs hanging from it follow smoothly instead of
            // being yanked; placed exactly on the target after the step.
            _driven = true;
            _target = target;
            _targetRotation = rotation;
            _heldVelocity = Body.LinearVelocity;
            _heldAngularVelocity = Body.AngularVelocity;
            Body.LinearVelocity = (target - Body.Position) / dt;
            Body.AngularVelocity = (rotation - Body.Rotation) / dt;
            Body.Awake = true;
            return;
        }
        // Dynamic or static: teleport, keeping velocity. SetTransform wakes nothing by itself.
        Body.SetTransform(target, rotation);
        if (Body.BodyType == BodyType.Dynamic) Body.Awake = true;
        _bodyPosition = Body.Position;
        _bodyRotation = Body.Rotation;
    }

    /// <summary>Step part three: a driven kinematic body lands exactly on its target and gets its own velocity back.</summary>
    public void AfterStep()
    {
        if (!_driven) return;
        _driven = false;
        Body.SetTransform(_target, _targetRotation);
        Body.LinearVelocity = _heldVelocity;
        Body.AngularVelocity = _heldAngularVelocity;
        _bodyPosition = Body.Position;
        _bodyRotation = Body.Rotation;
    }

    /// <summary>Step part four: a body that moved writes x, y and its turn about z to the transform (z stays).</summary>
    public void WriteBack()
    {
        if (Body.BodyType == BodyType.Static || !Body.Enabled) return;
        var position = Body.Position;
        var rotation = Body.Rotation;
        if (position == _bodyPosition && rotation == _bodyRotation) return;
        var z = Transform.Position.Z;
        Transform.Position = new Vector3(position.X, position.Y, z);
        if (rotation != _bodyRotation) Transform.Rotation = Transform.FromZ(rotation * PhysicsConvert.RAD_TO_DEG);
        Remember();
    }

    private void Remember()
    {
        var p = Transform.Position;
        _seenPosition = new NVector2(p.X, p.Y);
        _seenRotationZ = Transform.RotationZ;
        _bodyPosition = Body.Position;
        _bodyRotation = Body.Rotation;
    }
}
