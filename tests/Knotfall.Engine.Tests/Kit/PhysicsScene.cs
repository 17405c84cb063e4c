using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Physics;

namespace Knotfall.Engine.Tests.Kit;

/// <summary>A tiny live scene for physics tests: build objects, then run frames of 1/60 s.</summary>
internal sealed class PhysicsScene
{
    public const float FRAME = 1f / 60f;

    public PhysicsScene(float fixedDeltaTime = FRAME, Action<GameEngine>? build = null)
    {
        Engine = new GameEngine();
        Engine.Time.FixedDeltaTime = fixedDeltaTime;
        Engine.Scenes.Register(new SceneDefinition("physics", e => build?.Invoke(e)));
        Engine.Start();
    }

    public GameEngine Engine { get; }
    public PhysicsWorld Physics => Engine.Physics;

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++) Engine.Tick(FRAME);
    }

    public void RunSeconds(float seconds) => Run((int)MathF.Round(seconds / FRAME));

    /// <summary>A round body (a tile) with a circle collider.</summary>
    public RigidBody2D Ball(string name, Vector2 at, float radius = 0.45f, float mass = 1f, BodyKind kind = BodyKind.Dynamic)
    {
        var go = Engine.CreateObject(name);
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<CircleCollider2D>().Radius = radius;
        var body = go.AddComponent<RigidBody2D>();
        body.Kind = kind;
        body.Mass = mass;
        return body;
    }

    /// <summary>A kinematic point without a collider (a top bar point), optionally under a parent.</summary>
    public RigidBody2D Point(string name, Vector2 at, Transform? parent = null)
    {
        var go = Engine.CreateObject(name);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.Position = new Vector3(at, 0f);
        var body = go.AddComponent<RigidBody2D>();
        body.Kind = BodyKind.Kinematic;
        return body;
    }

    /// <summary>A static floor: a box collider with no body of its own.</summary>
    public BoxCollider2D Floor(string name, float y, float width = 10f)
    {
        var go = Engine.CreateObject(name);
        go.Transform.Position = new Vector3(0f, y, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(width, 0.5f);
        return box;
    }

    /// <summary>A rope the way the game prepares one: a spring on each end, connected to the other end's body, then fixed.</summary>
    public (SpringJoint2D A, SpringJoint2D B) Rope(RigidBody2D upper, RigidBody2D lower, float dampingRatio = 0.6f)
    {
        var a = upper.GameObject.AddComponent<SpringJoint2D>();
        var b = lower.GameObject.AddComponent<SpringJoint2D>();
        a.ConnectedBody = lower;
        b.ConnectedBody = upper;
        foreach (var j in new[] { a, b })
        {
            j.DampingRatio = dampingRatio;
            j.AutoConfigureDistance = false;
            j.Frequency = 5f;
        }
        return (a, b);
    }
}

/// <summary>Records every contact it hears and the frame phase it heard it in.</summary>
internal class ContactRecorder : Behaviour
{
    public readonly List<Contact> Contacts = new();
    public readonly List<FramePhase> Phases = new();
    public readonly List<bool> WorldLocked = new();

    protected internal override void OnContactBegin(Contact contact)
    {
        Contacts.Add(contact);
        Phases.Add(Engine.Phase);
        WorldLocked.Add(Engine.Physics.World.IsLocked);
    }
}
