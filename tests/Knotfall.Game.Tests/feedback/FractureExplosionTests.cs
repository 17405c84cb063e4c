using System.Numerics;
using Knotfall.Engine.Physics;
using Knotfall.Game.Feedback;

namespace Knotfall.Game.Tests.Feedback;

public class FractureExplosionTests
{
    private static readonly Vector3 Origin = new(3f, 1f, 0f);

    /// <summary>
    /// One piece of mass 1 pushed by an explosion of force 1 and radius 4 with an upward force of 2:
    /// its velocity right after is the sum of the two impulses.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 2f)]              // on the centre: upward only
    [InlineData(0.000005f, 0f, 0f, 0f, 2f)]       // within the centre threshold: upward only
    [InlineData(2f, 0f, 0f, 0.5f, 2f)]            // half the radius: 0.5 outward
    [InlineData(0f, -2f, 0f, 0f, 1.5f)]           // half the radius below: outward is down
    [InlineData(1.2f, 1.6f, 0f, 0.3f, 2.4f)]      // diagonal at half the radius
    [InlineData(4f, 0f, 0f, 0f, 2f)]              // at the radius: upward only
    [InlineData(6f, 0f, 0f, 0f, 2f)]              // beyond the radius: upward only
    [InlineData(2f, 0f, 2f, 0.20710677f, 2f)]     // off the plane: the 3D distance weakens the push
    public void Impulse_is_upward_plus_falling_off_outward(float dx, float dy, float dz, float expectedX, float expectedY)
    {
        using var scene = new EffectScene();
        var explosion = scene.Create("Explosion", Origin).AddComponent<FractureExplosion>();
        explosion.upwardsForce = 2f;
        var body = scene.Create("Piece", Origin + new Vector3(dx, dy, dz)).AddComponent<RigidBody2D>();
        body.GravityScale = 0f;

        explosion.AddExplosionForce2D(body, Origin, 1f, 4f);

        Assert.Equal(expectedX, body.Velocity.X * body.Mass, 4);
        Assert.Equal(expectedY, body.Velocity.Y * body.Mass, 4);
    }

    [Fact]
    public void First_frame_detaches_pieces_gives_them_bodies_and_removes_everything_in_time()
    {
        using var scene = new EffectScene();
        var root = scene.Create("Box", Origin);
        var explosion = root.AddComponent<FractureExplosion>();
        explosion.forceVariation = 0f;
        explosion.explosionRadius = 4f;
        explosion.destroyAfter = 0.5f;
        var near = root.CreateChild("Near", new Vector3(2f, 0f, 0f));
        var centre = root.CreateChild("Centre");
        var far = root.CreateChild("Far", new Vector3(0f, 5f, 0f));

        scene.Tick();

        Assert.True(root.IsDestroyed);
        foreach (var piece in new[] { near, centre, far })
        {
            Assert.True(piece.Exists);
            Assert.Null(piece.Transform.Parent);
            var body = piece.GetComponent<RigidBody2D>()!;
            Assert.Equal(0.3f, body.Mass);
            Assert.Equal(2f, body.GravityScale);
        }
        Assert.Equal(Origin + new Vector3(2f, 0f, 0f), near.Transform.Position);
        // The burst comes after this frame's physics, so the velocities are the impulses over the mass.
        Assert.Equal(0.5f / 0.3f, near.GetComponent<RigidBody2D>()!.Velocity.X, 4);
        Assert.Equal(Vector2.Zero, centre.GetComponent<RigidBody2D>()!.Velocity);
        Assert.Equal(Vector2.Zero, far.GetComponent<RigidBody2D>()!.Velocity);

        scene.RunFor(0.4f);
        Assert.True(near.Exists);
        scene.RunFor(0.12f);
        Assert.All(new[] { near, centre, far }, p => Assert.True(p.IsDestroyed));
    }

    [Fact]
    public void Without_children_it_only_removes_itself()
    {
        using var scene = new EffectScene();
        var root = scene.Create("Empty", Origin);
        root.AddComponent<FractureExplosion>();
        var rootsBefore = scene.Engine.Scenes.Active.Roots.Count;

        scene.Tick();

        Assert.True(root.IsDestroyed);
        Assert.Equal(rootsBefore - 1, scene.Engine.Scenes.Active.Roots.Count);
    }
}
