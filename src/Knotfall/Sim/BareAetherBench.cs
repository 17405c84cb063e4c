using System.Diagnostics;
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Knotfall.Sim;

/// <summary>
/// The same bodies and joints as the benchmark board, in an Aether world of our own with nothing
/// of the engine or the game around it: kinematic bar points, dynamic circles of mass 1.5 with the
/// game's drag and locked rotation and, for each rope, two parallel spring joints (frequency 5,
/// damping 0.6); the same step of 0.02 s; and the game's contact rule for hanging tiles: they pass
/// through one another, so their circles make no contacts.
/// </summary>
public static class BareAetherBench
{
    public const float STEP = TimeManager.FIXED_STEP_AT_SCALE_ONE;

    /// <summary>Each step's milliseconds, and the world those steps moved.</summary>
    public sealed record Result(List<double> Milliseconds, int Awake, int Dynamic, int Contacts);

    /// <summary>Milliseconds of each of <paramref name="steps"/> world steps, after a settling second.</summary>
    public static Result Measure(PhaseDefinition phase, int steps)
    {
        var world = new World(new AVector2(0f, -9.81f));
        var bodies = new Dictionary<string, Body>(StringComparer.Ordinal);
        var bar = phase.Bars[0];
        foreach (var point in bar.Points)
            bodies[point.Id] = world.CreateBody(new AVector2(point.X, bar.Y + point.Y), 0f, BodyType.Kinematic);
        foreach (var tile in phase.Tiles)
        {
            var body = world.CreateCircle(tile.Radius ?? 0.45f, 1f, new AVector2(tile.X, tile.Y), BodyType.Dynamic);
            body.Mass = 1.5f;
            body.LinearDamping = BoardTemplates.TILE_DRAG;
            body.AngularDamping = BoardTemplates.TILE_ANGULAR_DRAG;
            body.FixedRotation = true;
            // As on the game's board: a tile's own layer, colliding with the tray's alone (the tray
            // hangs far below the board and is left out here).
            var fixture = body.FixtureList[0];
            fixture.CollisionCategories = Category.Cat2;
            fixture.CollidesWith = Category.Cat3;
            // Kept awake: the figure is the cost of stepping a live board, not of a sleeping one
            // (the game's bench wakes its board before the timed frame).
            body.SleepingAllowed = false;
            bodies[tile.Id] = body;
        }
        foreach (var rope in phase.Ropes)
        {
            var a = bodies[rope.From.TargetId!];
            var b = bodies[rope.To.TargetId!];
            var length = (a.Position - b.Position).Length();
            world.Add(new DistanceJoint(a, b, AVector2.Zero, AVector2.Zero) { Length = length, Frequency = 5f, DampingRatio = rope.Stiffness });
            world.Add(new DistanceJoint(b, a, AVector2.Zero, AVector2.Zero) { Length = length, Frequency = 5f, DampingRatio = rope.Stiffness });
        }

        for (var i = 0; i < (int)(1f / STEP); i++) world.Step(STEP);
        var awake = world.BodyList.Count(b => b.BodyType == BodyType.Dynamic && b.Awake);
        var dynamic = world.BodyList.Count(b => b.BodyType == BodyType.Dynamic);
        var contacts = world.ContactCount;
        var times = new List<double>(steps);
        var clock = new Stopwatch();
        for (var i = 0; i < steps; i++)
        {
            clock.Restart();
            world.Step(STEP);
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        return new Result(times, awake, dynamic, contacts);
    }
}
