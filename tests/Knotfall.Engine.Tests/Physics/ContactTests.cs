/*
 * Drops a round tile onto floors in small PhysicsScene worlds, then checks where it ends up and
 * what the ContactRecorder components heard. Floors are 0.5 high, so one centred at -2 has its top
 * at -1.75 and holds a tile of radius 0.45 at -1.3; a tile that is let through falls past -3.
 * Recorders are attached before the frames run, because they keep only contacts that begin while
 * they listen.
 */
using Knotfall.Engine.Tests.Kit;
using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Physics;

namespace Knotfall.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Contacts_are_delivered_after_the_step_to_both_sides()
    {
        var scene = new PhysicsScene();
        var tray = scene.Floor("tray", -2f);
        var trayEars = tray.GameObject.AddComponent<ContactRecorder>();
        var tile = scene.Ball("tile", new Vector2(0f, 0f));
        var tileEars = tile.GameObject.AddComponent<ContactRecorder>();

        scene.RunSeconds(1.5f);

        // Single also proves that a tile lying on the tray is not reported again on later steps:
        // only the beginning of the touch counts.
        var t = Assert.Single(trayEars.Contacts);
        var s = Assert.Single(tileEars.Contacts);
        Assert.Same(tray, t.Collider);
        Assert.Same(tile.GameObject, t.Other);
        Assert.Same(tile, t.OtherBody);
        Assert.Same(tile.GameObject, s.Self);
        Assert.Same(tray, s.OtherCollider);
        // The floor is a collider without a RigidBody2D, so the tile's side gets a collider but no
        // body.
        Assert.Null(s.OtherBody);
        Assert.InRange(t.Point.Y, -1.8f, -1.7f); // the top of the tray
        Assert.Equal(FramePhase.Physics, trayEars.Phases[0]);
        // The world must be unlocked while handlers run, or they could not add and remove bodies
        // as Rearranger does.
        Assert.All(trayEars.WorldLocked.Concat(tileEars.WorldLocked), locked => Assert.False(locked));
    }

    private sealed class Rearranger : ContactRecorder
    {
        public RigidBody2D? Spawned;

        protected internal override void OnContactBegin(Contact contact)
        {
            // Records the contact first, while the other object is still untouched.
            base.OnContactBegin(contact);
            // What the tray does with a landed tile: strip it of physics at once, and spawn something.
            foreach (var c in contact.Other.GetComponentsInChildren<Collider2D>()) c.Enabled = false;
            contact.OtherBody?.GameObject.Destroy();
            var spawned = Engine.CreateObject("particles");
            spawned.Transform.Position = new Vector3(contact.Point, 0f);
            spawned.AddComponent<CircleCollider2D>();
            Spawned = spawned.AddComponent<RigidBody2D>();
        }
    }

    [Fact]
    public void A_handler_may_add_and_remove_bodies()
    {
        var scene = new PhysicsScene();
        var tray = scene.Floor("tray", -2f).GameObject.AddComponent<Rearranger>();
        var tile = scene.Ball("tile", Vector2.Zero);

        scene.RunSeconds(1f);

        Assert.NotEmpty(tray.Contacts);
        Assert.True(tile.IsDestroyed);
        // A body added inside the handler must have its physics body by the end of the run, not
        // just its component.
        Assert.NotNull(tray.Spawned?.Body);
    }

    [Theory]
    [InlineData("matrix before", false)]
    [InlineData("matrix before", true)]
    [InlineData("matrix after", false)]
    [InlineData("layer after", false)]
    public void The_layer_matrix_decides_who_collides(string when, bool collide)
    {
        var scene = new PhysicsScene();
        var layers = scene.Physics.Layers;
        var tiles = layers.Define("Tiles");
        var trayLayer = layers.Define("Tray");
        if (when == "matrix before") layers.SetCollision(tiles, trayLayer, collide);

        var tray = scene.Floor("tray", -2f);
        tray.GameObject.Layer = trayLayer;
        var ears = tray.GameObject.AddComponent<ContactRecorder>();
        var tile = scene.Ball("tile", Vector2.Zero);
        // In the "layer after" case the tile starts on layer 0 and joins Tiles only once the scene
        // is running.
        tile.GameObject.Layer = when == "layer after" ? 0 : tiles;
        // One frame runs first, so the "after" cases change a live scene rather than its setup.
        scene.Run(1);

        if (when == "matrix after") layers.SetCollision(tiles, trayLayer, collide);
        if (when == "layer after")
        {
            layers.SetCollision(tiles, trayLayer, collide);
            tile.GameObject.Layer = tiles;
        }
        scene.RunSeconds(1.5f);

        if (collide)
        {
            // Resting height: -2 + 0.25 (half the floor) + 0.45 (radius) = -1.3.
            Assert.Equal(-1.3f, tile.Position.Y, 1);
            Assert.Single(ears.Contacts);
        }
        else
        {
            Assert.True(tile.Position.Y < -3f, $"tile at {tile.Position.Y}");
            Assert.Empty(ears.Contacts);
        }
    }

    [Fact]
    public void A_sensor_reports_but_does_not_push()
    {
        var scene = new PhysicsScene();
        var zone = scene.Floor("zone", -2f);
        zone.IsSensor = true;
        var ears = zone.GameObject.AddComponent<ContactRecorder>();
        var tile = scene.Ball("tile", Vector2.Zero);

        scene.RunSeconds(1.5f);

        Assert.Same(tile.GameObject, Assert.Single(ears.Contacts).Other);
        Assert.True(tile.Position.Y < -3f);
    }

    [Fact]
    public void A_disabled_collider_lets_things_through_until_enabled_again()
    {
        var scene = new PhysicsScene();
        var tray = scene.Floor("tray", -2f);
        var lower = scene.Floor("lower", -6f);
        tray.Enabled = false;
        var tile = scene.Ball("tile", Vector2.Zero);
        // In 0.9 s the tile falls about 4 units, which puts it below the tray's underside at -2.25
        // and still above the lower floor's top at -5.75.
        scene.RunSeconds(0.9f);
        tray.Enabled = true; // the tile is already below: it must not be caught
        scene.RunSeconds(2f);
        Assert.Equal(-5.3f, tile.Position.Y, 1);

        lower.Enabled = false;
        // Half a second of falling covers about 1.25, from -5.3 to about -6.55. The limit of -6.5
        // therefore holds only if the resting tile starts to fall at once when its floor is
        // disabled.
        scene.RunSeconds(0.5f);
        Assert.True(tile.Position.Y < -6.5f);
    }

    [Fact]
    public void A_collider_on_a_child_is_a_fixture_of_its_parents_body()
    {
        var scene = new PhysicsScene();
        scene.Floor("tray", -2f);
        var tile = scene.Engine.CreateObject("tile");
        var tileEars = tile.AddComponent<ContactRecorder>();
        var body = tile.AddComponent<RigidBody2D>();
        var shape = tile.CreateChild("shape", new Vector3(0.5f, 0f, 0f));
        var shapeEars = shape.AddComponent<ContactRecorder>();
        var circle = shape.AddComponent<CircleCollider2D>();

        scene.RunSeconds(1.5f);

        Assert.Same(body, circle.AttachedBody);
        var fixture = Assert.Single(body.Body!.FixtureList);
        // The child's offset of 0.5 has to appear inside the shape, since the fixture belongs to
        // the parent's body, whose own origin stays at the parent.
        Assert.Equal(0.5f, Assert.IsType<nkast.Aether.Physics2D.Collision.Shapes.CircleShape>(fixture.Shape).Position.X, 4);
        Assert.Equal(-1.25f, shape.Transform.Position.Y, 1);
        // One touch is heard on both objects, the child that holds the collider and the parent
        // that holds the body, and both are told the child's collider.
        Assert.Same(circle, Assert.Single(shapeEars.Contacts).Collider);
        Assert.Same(circle, Assert.Single(tileEars.Contacts).Collider);
    }
}
