using System.Diagnostics;
using Knotfall.Game.Flow;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Knotfall.Sim;

/// <summary>
/// The same bodies and joints as the benchmark board, in an Aether world of our own with nothing
/// of the engine or the game around it: kinematic bar points, dynamic circles of mass 1.5 and, for
/// each rope, two parallel spring joints (frequency 5, damping 0.6).
/// </summary>
public static class BareAetherBench
{
    public const float STEP = 0.02f;

    /// <summary>Milliseconds of each of <paramref name="steps"/> world steps, after a settling second.</summary>
    public static List<double> Measure(PhaseDefinition phase, int steps)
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
            body.LinearDamping = 0.6f;
            body.AngularDamping = 0.6f;
            // Kept awake: the figure is the cost of stepping a live board, not of a sleeping one.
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
        var times = new List<double>(steps);
        var clock = new Stopwatch();
        for (var i = 0; i < steps; i++)
        {
            clock.Restart();
            world.Step(STEP);
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        return times;
    }
}
