/*
 * Exercises SpringJoint2D against a live Aether world: joining two bodies, choosing the rest
 * distance, holding a ball, and letting go when a joint or a body is destroyed. PhysicsScene
 * supplies the objects: Point makes the body a rope hangs from, Ball makes a tile, and Rope ties
 * two bodies with a pair of joints. Time moves on through Run, which takes a number of steps, or
 * RunSeconds. The results of a destroy are checked after at least one further step.
 */
using Knotfall.Engine.Tests.Kit;
using System.Numerics;
using Knotfall.Engine.Physics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Knotfall.Engine.Tests.Physics;

public class SpringJointTests
{
    [Fact]
    public void A_joint_on_an_object_without_a_body_adds_a_dynamic_one()
    {
        var scene = new PhysicsScene();
        var go = scene.Engine.CreateObject("tile");
        var joint = go.AddComponent<SpringJoint2D>();
        var body = go.GetComponent<RigidBody2D>();
        Assert.NotNull(body);
        Assert.Equal(BodyKind.Dynamic, body.Kind);
        Assert.NotNull(body.Body);
        Assert.Same(body, joint.AttachedBody);
    }

    [Theory]
    [InlineData(true, 3f)]   // measured from the bodies at the moment of connecting
    [InlineData(false, 1.5f)] // the configured distance is used as it is
    public void Rest_distance_is_measured_when_connected(bool autoConfigure, float expected)
    {
        var scene = new PhysicsScene();
        var point = scene.Point("point", new Vector2(1f, 5f));
        var tile = scene.Ball("tile", new Vector2(1f, 2f));
        var joint = point.GameObject.AddComponent<SpringJoint2D>();
        joint.AutoConfigureDistance = autoConfigure;
        joint.Distance = 1.5f;
        // Connecting comes last because this is the moment of measuring. The bodies stand at y = 5
        // and y = 2 with the same x, so the first case replaces 1.5 by 3 and the second keeps 1.5.
        // Set after this line, Distance would act on the live joint instead, as the end of the
        // test does.
        joint.ConnectedBody = tile;

        Assert.True(joint.IsConnected);
        Assert.Equal(expected, joint.Distance, 5);
        Assert.Equal(expected, ((DistanceJoint)joint.AetherJoint!).Length, 5);

        // Later movement and switching measurement off keep the value; explicit settings reach the live joint.
        scene.RunSeconds(0.5f);
        joint.AutoConfigureDistance = false;
        Assert.Equal(expected, joint.Distance, 5);
        joint.Distance = 2.5f;
        joint.Frequency = 4f;
        joint.DampingRatio = 0.3f;
        // Fetched afresh, so the check holds whether the settings changed the joint in place or
        // put a new one there.
        var live = (DistanceJoint)joint.AetherJoint!;
        Assert.Equal((2.5f, 4f, 0.3f), (live.Length, live.Frequency, live.DampingRatio));
    }

    [Fact]
    public void A_joint_set_up_during_a_build_connects_when_both_bodies_join_the_world()
    {
        SpringJoint2D joint = null!;
        var scene = new PhysicsScene(build: e =>
        {
            var point = e.CreateObject("point");
            point.Transform.Position = new Vector3(0f, 4f, 0f);
            point.AddComponent<RigidBody2D>().Kind = BodyKind.Kinematic;
            var tile = e.CreateObject("tile");
            tile.Transform.Position = new Vector3(0f, 1f, 0f);
            // The tile has no RigidBody2D yet; adding the joint supplies a dynamic one. The test
            // runs no step of its own before asserting, and expects the measured gap 4 - 1 = 3.
            joint = tile.AddComponent<SpringJoint2D>();
            joint.ConnectedBody = point.GetComponent<RigidBody2D>();
        });
        Assert.True(joint.IsConnected);
        Assert.Equal(3f, joint.Distance, 5);
    }

    [Fact]
    public void Two_parallel_springs_hold_a_circle_stably_under_a_kinematic_point()
    {
        var scene = new PhysicsScene();
        var point = scene.Point("point", new Vector2(0f, 6f));
        var tile = scene.Ball("tile", new Vector2(0f, 3f));
        scene.Rope(point, tile);

        var lowest = float.MaxValue;
        // Looks at the height after every single step, since the final position alone would not
        // show a bounce. An undamped spring released at its rest length swings down to twice its
        // sag, so the bound of about 2.990 holds only if the springs are damped.
        for (var i = 0; i < 180; i++)
        {
            scene.Run(1);
            lowest = MathF.Min(lowest, tile.Position.Y);
        }
        // Two springs of 5 Hz in parallel: the sag is g / (2·(2π·5)²) ≈ 0.005, reached without a bounce.
        var sag = 9.81f / (2f * MathF.Pow(2f * MathF.PI * 5f, 2f));
        Assert.Equal(3f - sag, tile.Position.Y, 3);
        Assert.True(lowest > 3f - 2f * sag, $"overshot to {lowest}");
        Assert.Equal(0f, tile.Position.X, 5);
        Assert.True(tile.Velocity.Length() < 1e-3f);
        Assert.Equal(new Vector2(0f, 6f), point.Position);
    }

    [Theory]
    [InlineData("joints")]   // both rope joints destroyed (a cut)
    [InlineData("point")]    // the body the rope hangs from goes away
    public void Without_its_joints_the_tile_falls(string destroyed)
    {
        var scene = new PhysicsScene();
        var point = scene.Point("point", new Vector2(0f, 6f));
        var tile = scene.Ball("tile", new Vector2(0f, 3f));
        var (a, b) = scene.Rope(point, tile);
        scene.RunSeconds(1.5f);
        Assert.False(tile.Body!.Awake); // asleep on its rope: the cut has to wake it

        if (destroyed == "joints") { a.Destroy(); b.Destroy(); }
        else point.GameObject.Destroy();
        scene.Run(1);
        Assert.False(a.IsConnected);
        Assert.False(b.IsConnected);

        // The joint that stays on the tile after its partner's body went is removed again without a throw.
        if (destroyed == "point") b.Destroy();
        scene.RunSeconds(0.5f);
        // Half a second of free fall covers 9.81 · 0.5² / 2 ≈ 1.23, which takes the tile from 3 to
        // about 1.77. A body left asleep would still be at 3.
        Assert.True(tile.Position.Y < 2f, $"tile still at {tile.Position.Y}");
        Assert.Empty(scene.Physics.World.JointList);
    }

    [Fact]
    public void Destroying_a_tile_with_ropes_removes_its_joints_and_body()
    {
        var scene = new PhysicsScene();
        var point = scene.Point("point", new Vector2(0f, 6f));
        var upper = scene.Ball("upper", new Vector2(0f, 4f));
        var lower = scene.Ball("lower", new Vector2(0f, 2f));
        scene.Rope(point, upper);
        scene.Rope(upper, lower);
        scene.Run(10);
        var bodies = scene.Physics.BodyCount;

        upper.GameObject.Destroy();
        scene.Run(1);
        // One body goes, but both ropes end on it, so the world's joint list empties and the two
        // surviving bodies have to let go of their ends.
        Assert.Equal(bodies - 1, scene.Physics.BodyCount);
        Assert.Empty(scene.Physics.World.JointList);
        Assert.Empty(point.Joints);
        Assert.Empty(lower.Joints);
        scene.RunSeconds(0.5f);
        Assert.True(lower.Position.Y < 1.5f);
    }
}
