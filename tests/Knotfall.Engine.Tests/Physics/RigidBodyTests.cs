/*
 * Pins down how RigidBody2D passes settings, impulses and poses to the physics world and back.
 * Most tests build a PhysicsScene, change a body through its component, run frames of 1/60 s and
 * compare the result with a value worked out by hand. Some look through Body or Physics.World at
 * the underlying objects, to show that the component and the simulation agree. The later tests
 * turn to the world as a whole: its fixed step, determinism, reloading and sleep.
 */
using Knotfall.Engine.Tests.Kit;
using System.Numerics;
using Knotfall.Engine.Physics;

namespace Knotfall.Engine.Tests.Physics;

public class RigidBodyTests
{
    /// <summary>
    /// The expected speed is impulse / mass: 0.15 / 0.3 = 0.5 in the second case. No frame is run,
    /// so the impulse has to show in the velocity at once.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.15f, 0.15f, false)]
    [InlineData(0.3f, 0.15f, 0.5f, false)]
    [InlineData(1f, 0.15f, 0.15f, true)] // collider added after the body: the mass still wins over the shape's
    public void An_impulse_changes_velocity_by_impulse_over_mass(float mass, float impulse, float expected, bool colliderLater)
    {
        var scene = new PhysicsScene();
        var go = scene.Engine.CreateObject("tile");
        var body = go.AddComponent<RigidBody2D>();
        body.Mass = mass;
        if (colliderLater) go.AddComponent<CircleCollider2D>().Radius = 0.45f;
        else go.AddComponent<BoxCollider2D>();

        body.AddImpulse(new Vector2(impulse, 0f));
        Assert.Equal(expected, body.Velocity.X, 5);
        Assert.Equal(mass, body.Body!.Mass, 5);
    }

    [Fact]
    public void Settings_made_before_the_body_exists_are_applied()
    {
        RigidBody2D body = null!;
        var scene = new PhysicsScene(build: e =>
        {
            body = e.CreateObject("piece").AddComponent<RigidBody2D>();
            body.Mass = 0.3f;
            body.GravityScale = 0f;
            // The impulse is given while the scene is still being built and has to wait for the
            // body, then act with the mass set above: 0.15 / 0.3 = 0.5, where a mass of 1 would
            // give 0.15.
            body.AddImpulse(new Vector2(0f, 0.15f));
        });
        Assert.Equal(0.5f, body.Velocity.Y, 5);
        Assert.Equal(0.3f, body.Body!.Mass, 5);
    }

    [Fact]
    public void Kinematic_bodies_ignore_impulses()
    {
        var scene = new PhysicsScene();
        var point = scene.Point("point", Vector2.Zero);
        point.AddImpulse(new Vector2(0.15f, 0f));
        scene.Run(5);
        Assert.Equal(Vector2.Zero, point.Position);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Gravity_scale_multiplies_the_fall(float scale)
    {
        var scene = new PhysicsScene();
        var body = scene.Ball("piece", new Vector2(0f, 0f));
        body.GravityScale = scale;
        scene.Run(60);
        // Sixty frames make one second, so scale 2 should reach -19.62. Two decimals leave room
        // for the rounding of sixty small additions.
        Assert.Equal(-9.81f * scale, body.Velocity.Y, 2);
        Assert.Equal(0f, body.Velocity.X);
    }

    [Fact]
    public void Pose_is_written_back_and_z_is_kept()
    {
        var scene = new PhysicsScene();
        var body = scene.Ball("tile", new Vector2(1f, 2f));
        // The simulation knows only x and y, so the 5 in z survives only if the write-back leaves
        // z alone.
        body.Transform.Position = new Vector3(1f, 2f, 5f);
        body.GravityScale = 0f;
        body.Velocity = new Vector2(3f, 0f);
        body.AngularVelocity = 90f;
        body.AngularDrag = 0f;
        scene.Run(60);
        var p = body.Transform.Position;
        // One second at 3 units per second leads from x = 1 to 4, and 90 degrees per second to a
        // quarter turn; drag on the spin would spoil the second figure, so it is set to zero.
        Assert.Equal(4f, p.X, 3);
        Assert.Equal(2f, p.Y, 3);
        Assert.Equal(5f, p.Z);
        Assert.Equal(90f, body.Transform.RotationZ, 1);
    }

    [Fact]
    public void Frozen_rotation_does_not_turn()
    {
        var scene = new PhysicsScene();
        var body = scene.Ball("tile", Vector2.Zero);
        body.FreezeRotation = true;
        body.GravityScale = 0f;
        body.AddImpulse(new Vector2(1f, 0f));
        // This goes straight to the underlying body, so the freeze has to hold in the simulation
        // and not just in the component.
        body.Body!.ApplyAngularImpulse(1f);
        scene.Run(30);
        Assert.Equal(0f, body.Transform.RotationZ);
    }

    [Fact]
    public void A_transform_moved_by_code_moves_its_body_and_keeps_its_velocity()
    {
        var scene = new PhysicsScene();
        var body = scene.Ball("tile", Vector2.Zero);
        body.GravityScale = 0f;
        body.Velocity = new Vector2(1f, 0f);
        scene.Run(1);

        body.Transform.Position = new Vector3(3f, 2f, 0f);
        body.Transform.RotationZ = 30f;
        scene.Run(1);
        var aether = body.Body!.Position;
        // The new pose reaches the body before the step, which then adds one frame at speed 1: 3 +
        // 1/60. The jump itself must not count as motion, so the velocity stays exactly (1, 0).
        Assert.Equal(3f + PhysicsScene.FRAME, aether.X, 4);
        Assert.Equal(2f, aether.Y, 4);
        // Transforms turn in degrees, the underlying body in radians.
        Assert.Equal(30f * MathF.PI / 180f, body.Body.Rotation, 4);
        Assert.Equal(new Vector2(1f, 0f), body.Velocity);
    }

    [Fact]
    public void A_kinematic_point_under_a_moving_parent_carries_its_hanging_tile()
    {
        var scene = new PhysicsScene();
        var bar = scene.Engine.CreateObject("bar");
        var point = scene.Point("point", new Vector2(0f, 6f), bar.Transform);
        var tile = scene.Ball("tile", new Vector2(0f, 3f));
        tile.LinearDrag = 3f; // settles the swing the move starts
        scene.Rope(point, tile);
        scene.RunSeconds(1.5f);
        Assert.False(tile.Body!.Awake); // the move has to wake it

        for (var i = 1; i <= 60; i++)
        {
            // The position is worked out afresh from i, not added up, so the bar ends at exactly x
            // = 2.
            bar.Transform.Position = new Vector3(2f * i / 60f, 0f, 0f);
            scene.Run(1);
            // The point sits exactly where its parent puts it after every step.
            Assert.Equal(point.Transform.Position.X, point.Body!.Position.X);
        }
        scene.RunSeconds(4f);
        // At rest the tile hangs below the moved point at x = 2, still 3 units under it, so the
        // rope has kept its length.
        Assert.InRange(tile.Position.X, 1.95f, 2.05f);
        Assert.Equal(3f, tile.Position.Y, 1);
    }

    [Fact]
    public void A_fixed_step_of_zero_runs_no_step_and_keeps_the_accumulator()
    {
        var scene = new PhysicsScene(fixedDeltaTime: 0.02f);
        var body = scene.Ball("tile", Vector2.Zero);
        // Half a fixed step: too little to run one, so it stays in the accumulator.
        scene.Engine.Tick(0.01f);
        Assert.Equal(0.01f, scene.Physics.Accumulator, 6);
        var steps = scene.Physics.StepCount;

        scene.Engine.Time.FixedDeltaTime = 0f;
        // These frames bring half a second. If it were stored, restoring the step of 0.02 would
        // release about 25 steps at once.
        scene.Run(30);
        Assert.Equal(steps, scene.Physics.StepCount);
        Assert.Equal(0.01f, scene.Physics.Accumulator, 6);
        Assert.Equal(Vector2.Zero, body.Position);

        scene.Engine.Time.FixedDeltaTime = 0.02f;
        // The kept 0.01 and this 0.01 make exactly one step.
        scene.Engine.Tick(0.01f);
        Assert.Equal(steps + 1, scene.Physics.StepCount);
    }

    [Fact]
    public void The_same_scene_and_impulses_give_bit_identical_positions()
    {
        // Each call builds its own engine and, being static, captures nothing, so the two runs
        // share no local state.
        static int[] Simulate()
        {
            var scene = new PhysicsScene(fixedDeltaTime: 0.02f);
            scene.Floor("tray", -6.6f);
            var bodies = new List<RigidBody2D>();
            // Four chains of point, upper and lower tile. The lower one starts half a unit to the
            // side, so the chains swing from the start.
            for (var i = 0; i < 4; i++)
            {
                var point = scene.Point($"point{i}", new Vector2(-3f + 2f * i, 6.5f));
                var upper = scene.Ball($"upper{i}", new Vector2(-3f + 2f * i, 4.5f));
                var lower = scene.Ball($"lower{i}", new Vector2(-2.5f + 2f * i, 2.5f));
                scene.Rope(point, upper);
                scene.Rope(upper, lower, dampingRatio: 0.2f);
                bodies.Add(upper);
                bodies.Add(lower);
            }
            var bits = new List<int>();
            for (var frame = 0; frame < 1000; frame++)
            {
                // Kicks come at frames 10, 60, 110 and so on, going round the eight bodies in
                // turn: frame 60 gives 60 / 50 % 8 = 1.
                if (frame % 50 == 10) bodies[frame / 50 % bodies.Count].AddImpulse(new Vector2(0.15f, 0.05f));
                // bodies[1] is lower0. Its own spring goes, while upper0 keeps the one it holds to
                // it, so the run also covers a joint removed midway.
                if (frame == 400)
                    foreach (var j in bodies[1].GameObject.GetComponents<Joint2D>()) j.Destroy();
                scene.Run(1);
            }
            foreach (var b in bodies)
            {
                var p = b.Body!.Position;
                // Raw bits are compared, so a difference in the last place fails where a tolerance
                // would hide it.
                bits.Add(BitConverter.SingleToInt32Bits(p.X));
                bits.Add(BitConverter.SingleToInt32Bits(p.Y));
            }
            return bits.ToArray();
        }

        Assert.Equal(Simulate(), Simulate());
    }

    [Fact]
    public void Reloading_the_scene_empties_the_world()
    {
        var scene = new PhysicsScene(build: e =>
        {
            var point = e.CreateObject("point");
            point.AddComponent<RigidBody2D>().Kind = BodyKind.Kinematic;
            var tile = e.CreateObject("tile");
            tile.Transform.Position = new Vector3(0f, -2f, 0f);
            tile.AddComponent<CircleCollider2D>();
            tile.AddComponent<SpringJoint2D>().ConnectedBody = point.GetComponent<RigidBody2D>();
            e.CreateObject("tray").AddComponent<BoxCollider2D>();
        });
        scene.Run(10);
        // The tray has only a collider, yet it counts as a body beside the point and the tile.
        Assert.Equal(3, scene.Physics.BodyCount);

        // The builder runs again on reload. Leftovers of the first load would show as six bodies
        // and two joints.
        scene.Engine.Scenes.ReloadActive();
        scene.Run(1);
        Assert.Equal(3, scene.Physics.BodyCount);
        Assert.Equal(3, scene.Physics.World.BodyList.Count);
        Assert.Single(scene.Physics.World.JointList);
    }

    [Fact]
    public void A_hanging_tile_at_rest_falls_asleep_and_waking_it_or_the_whole_world_steps_it_again()
    {
        var scene = new PhysicsScene();
        var point = scene.Point("point", new Vector2(0f, 2f));
        var tile = scene.Ball("tile", new Vector2(0f, 0f));
        tile.LinearDrag = 0.7f;
        scene.Rope(point, tile);
        var loose = scene.Ball("loose", new Vector2(3f, 0f));
        loose.IsSimulated = false;
        // Awake bodies come first, then dynamic ones: the tile is awake, and the tile and the
        // loose ball are dynamic.
        Assert.Equal((1, 2), scene.Physics.CountAwakeBodies());

        scene.RunSeconds(4f);
        Assert.False(tile.IsAwake);
        Assert.False(loose.IsAwake);
        // The kinematic point is no dynamic body; the switched-off one is never counted awake.
        Assert.Equal((0, 2), scene.Physics.CountAwakeBodies());

        tile.WakeUp();
        Assert.True(tile.IsAwake);
        // One step must not put the tile straight back to sleep; a second at rest does.
        scene.Run(1);
        Assert.True(tile.IsAwake);
        scene.RunSeconds(1f);
        Assert.False(tile.IsAwake);

        // Waking the whole world leaves the switched-off ball out, so the awake count is 1 and not
        // 2.
        scene.Physics.WakeAll();
        Assert.Equal((1, 2), scene.Physics.CountAwakeBodies());
    }
}
