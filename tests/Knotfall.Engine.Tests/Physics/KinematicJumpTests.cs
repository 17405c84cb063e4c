using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Physics;

namespace Knotfall.Engine.Tests.Physics;

/// <summary>
/// A board is lifted out of view in one go and then slides back: the jump of its kinematic anchors
/// must not fling what hangs from them (a chain of tiles once ended up standing on its bar).
/// </summary>
public sealed class KinematicJumpTests
{
    [Theory]
    [InlineData(10f)]
    [InlineData(-10f)]
    public void A_board_moved_at_once_keeps_its_tiles_hanging_below_the_anchor(float jump)
    {
        var engine = new GameEngine();
        GameObject board = null!, tile = null!;
        engine.Scenes.Register(new SceneDefinition("s", e =>
        {
            board = e.CreateObject("board");
            var anchor = board.CreateChild("anchor", new Vector3(0, 6, 0));
            anchor.AddComponent<RigidBody2D>().Kind = BodyKind.Kinematic;
            tile = board.CreateChild("tile", new Vector3(0, 4, 0));
            tile.AddComponent<CircleCollider2D>().Radius = 0.4f;
            var joint = tile.AddComponent<SpringJoint2D>();
            joint.Frequency = 5f;
            joint.DampingRatio = 0.6f;
            joint.ConnectedBody = anchor.GetComponent<RigidBody2D>();
        }));
        engine.Start();
        engine.Tick(1f / 60f);

        board.Transform.Position += new Vector3(0, jump, 0);
        for (var i = 0; i < 30; i++) engine.Tick(1f / 60f);

        var below = board.Transform.Position.Y + 6 - tile.Transform.Position.Y;
        Assert.InRange(below, 1.9f, 2.1f);
        Assert.True(tile.GetComponent<RigidBody2D>()!.Velocity.Length() < 1f);
    }
}
