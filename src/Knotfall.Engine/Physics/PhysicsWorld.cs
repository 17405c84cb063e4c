using System.Numerics;
using Knotfall.Engine.Core;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Knotfall.Engine.Physics;

/// <summary>
/// Owns the Aether world. <see cref="Advance"/> runs whole fixed steps of the engine's
/// <see cref="GameTime.FixedDeltaTime"/>; each step: bodies whose transform code moved are moved,
/// gravity (with each body's scale) is applied, the world steps, every body writes its pose back to
/// its transform, and the contacts that began are delivered to behaviours after the step.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly GameEngine _engine;
    private AetherWorld _world;
    private Vector2 _gravity = new(0f, -9.81f);

    internal PhysicsWorld(GameEngine engine)
    {
        _engine = engine;
        _world = NewWorld();
        Layers = new PhysicsLayers();
        Layers.Changed += RefilterAll;
    }

    private AetherWorld NewWorld()
    {
        var world = new AetherWorld(_gravity.ToAether());
        // One delegate for the world's life: the step records contacts here, nothing else runs inside it.
        world.ContactManager.BeginContact = OnBeginContact;
        return world;
    }

    /// <summary>
    /// A scene load that leaves no body behind starts a new Aether world: the broad phase's tree
    /// and the contact lists then begin as in a fresh process, so a level steps exactly the same
    /// whether it is the first load of the game or a retry after a hundred others (a world that
    /// held bodies before hands out its tree's nodes in another order).
    /// </summary>
    internal void RenewIfEmpty()
    {
        if (_world.BodyList.Count > 0 || _world.JointList.Count > 0 || _poses.Count > 0) return;
        _world = NewWorld();
    }

    public Vector2 Gravity
    {
        get => _gravity;
        set { _gravity = value; _world.Gravity = value.ToAether(); }
    }

    public PhysicsLayers Layers { get; }

    private readonly List<Joint2D> _joints = new();

    /// <summary>
    /// Every joint component of the engine's objects that has not been destroyed, connected or not
    /// (a switched-off joint, or one on an inactive object, is listed too), in no particular order.
    /// </summary>
    public IReadOnlyList<Joint2D> Joints => _joints;

    internal void AddJointComponent(Joint2D joint)
    {
        if (joint.ListIndex >= 0) return;
        joint.ListIndex = _joints.Count;
        _joints.Add(joint);
    }

    // Swapped with the last entry: the list has no order to keep.
    internal void RemoveJointComponent(Joint2D joint)
    {
        var i = joint.ListIndex;
        if (i < 0) return;
        var last = _joints[^1];
        _joints[i] = last;
        last.ListIndex = i;
        _joints.RemoveAt(_joints.Count - 1);
        joint.ListIndex = -1;
    }

    /// <summary>The Aether world the bodies live in.</summary>
    internal AetherWorld World => _world;

    /// <summary>
    /// Accumulated scaled time not yet stepped. A replay sets it back to what it was when the
    /// play it repeats began, so that its physics steps fall in the same frames.
    /// </summary>
    public float Accumulator { get; set; }

    /// <summary>Physics steps run since the engine started.</summary>
    public long StepCount { get; private set; }

    /// <summary>
    /// The dynamic bodies in the world, and how many of them the next step moves (awake and
    /// simulated): a board at rest falls asleep and costs next to nothing to step.
    /// </summary>
    public (int Awake, int Dynamic) CountAwakeBodies()
    {
        int awake = 0, dynamic = 0;
        var bodies = _world.BodyList;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) continue;
            dynamic++;
            if (body.Awake && body.Enabled) awake++;
        }
        return (awake, dynamic);
    }

    /// <summary>The pairs of shapes whose bounds overlap and which may touch: what a step tests for contact (pairs that may not collide are never made).</summary>
    public int ContactCount => _world.ContactCount;

    /// <summary>Wakes every dynamic body, as if the whole board had been nudged (what a benchmark of a live board needs).</summary>
    public void WakeAll()
    {
        var bodies = _world.BodyList;
        for (var i = 0; i < bodies.Count; i++)
            if (bodies[i].BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) bodies[i].Awake = true;
    }

    /// <summary>At most this many steps per frame; the rest of a long frame is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    internal void Advance(float scaledDelta)
    {
        var fixedDt = _engine.Time.FixedDeltaTime;
        if (fixedDt <= 0f) return;
        Accumulator += scaledDelta;
        var steps = 0;
        while (Accumulator >= fixedDt - 1e-7f && steps < MaxStepsPerFrame)
        {
            Accumulator -= fixedDt;
            Step(fixedDt);
            steps++;
        }
        if (steps == MaxStepsPerFrame && Accumulator > fixedDt) Accumulator = 0f;
    }

    private void Step(float dt)
    {
        StepCount++;
        StepWorld(dt);
    }
}
