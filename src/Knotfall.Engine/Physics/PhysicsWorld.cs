using System.Numerics;
using Knotfall.Engine.Core;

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

    internal PhysicsWorld(GameEngine engine)
    {
        _engine = engine;
        Layers = new PhysicsLayers();
    }

    public Vector2 Gravity { get; set; } = new(0f, -9.81f);
    public PhysicsLayers Layers { get; }

    /// <summary>Accumulated scaled time not yet stepped.</summary>
    public float Accumulator { get; private set; }

    /// <summary>Physics steps run since the engine started.</summary>
    public long StepCount { get; private set; }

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
        // Implemented with the bodies: sync, step, write back, deliver contacts.
        StepWorld(dt);
    }

    partial void StepWorld(float dt);
}
