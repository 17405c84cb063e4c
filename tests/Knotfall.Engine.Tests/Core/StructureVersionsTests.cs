/*
 * Checks the change stamps that the engine keeps for its object tree, one for each kind of
 * component and one, Any, for all changes. Each theory row names a change and says whether the
 * Tile and Rope stamps should move. The test builds a Board, notes the stamps, looks the change up
 * in s_changes, applies it and compares. A further test covers joints, whose stamp also moves when
 * only their connected body changes.
 */
using Knotfall.Engine.Tests.Kit;
using Knotfall.Engine.Core;
using Knotfall.Engine.Physics;
using Knotfall.Engine.Rendering;

namespace Knotfall.Engine.Tests.Core;

/// <summary>Which changes of the object tree move the stamp of which kind of component.</summary>
public class StructureVersionsTests
{
    /// <summary>
    /// Left unsealed so that BigTile can derive from it: adding the derived kind must move the
    /// stamp of the base kind too.
    /// </summary>
    private class Tile : Component { }
    private sealed class BigTile : Tile { }
    private sealed class Rope : Component { }

    /// <summary>A board: a holder with a tile under it, a rope object; and an object elsewhere.</summary>
    private sealed class Board
    {
        public readonly TestWorld World = new();
        public readonly GameObject Root, Holder, TileObject, RopeObject, Elsewhere;

        /// <summary>
        /// The tile hangs one level below the holder, so switching off or moving the holder reaches
        /// it only through its parent. The rope sits on a branch of its own and is touched only
        /// through itself or the board.
        /// </summary>
        public Board()
        {
            Root = World.Create("board");
            Holder = World.Create("holder", Root.Transform);
            TileObject = World.Create("tile", Holder.Transform);
            TileObject.AddComponent<Tile>();
            RopeObject = World.Create("rope", Root.Transform);
            RopeObject.AddComponent<Rope>();
            Elsewhere = World.Create("elsewhere");
            Elsewhere.AddComponent<RigidBody2D>();
        }
    }

    /// <summary>
    /// Theory rows carry the key and not the delegate, so a key missing here fails with
    /// KeyNotFoundException. Changes that destroy something also step the world, because the stamps
    /// are compared right afterwards and destruction waits for the end of the frame.
    /// </summary>
    private static readonly Dictionary<string, Action<Board>> s_changes = new()
    {
        ["another kind added elsewhere"] = b => b.Elsewhere.AddComponent<MeshRenderer>(),
        ["an object made"] = b => b.World.Create("new"),
        ["a tile added"] = b => b.Elsewhere.AddComponent<Tile>(),
        ["a derived tile added"] = b => b.Elsewhere.AddComponent<BigTile>(),
        ["a tile destroyed alone"] = b => { b.TileObject.GetComponent<Tile>()!.Destroy(); b.World.Step(); },
        ["a rope switched off"] = b => b.RopeObject.SetActive(false),
        ["the tile's holder switched off"] = b => b.Holder.SetActive(false),
        ["the tile's holder moved"] = b => b.Holder.Transform.SetParent(null),
        ["the board destroyed"] = b => { b.Root.Destroy(); b.World.Step(); },
    };

    /// <summary>
    /// A new object without components moves neither stamp, and neither does a component of an
    /// unrelated kind.
    /// </summary>
    public static TheoryData<string, bool, bool> Changes() => new()
    {
        { "another kind added elsewhere", false, false },
        { "an object made", false, false },
        { "a tile added", true, false },
        { "a derived tile added", true, false },
        { "a tile destroyed alone", true, false },
        { "a rope switched off", false, true },
        { "the tile's holder switched off", true, false },
        { "the tile's holder moved", true, false },
        { "the board destroyed", true, true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_moves_the_stamps_of_the_kinds_it_concerns_and_no_others(string change, bool tileMoves, bool ropeMoves)
    {
        var board = new Board();
        var structure = board.World.Engine.Structure;
        // Read after the board is complete, since building it adds components too.
        var (tile, rope, any) = (structure.Of<Tile>().Value, structure.Of<Rope>().Value, structure.Any);

        s_changes[change](board);

        // Any must rise on every row, even where both kinds stay put.
        Assert.True(structure.Any > any);
        Assert.Equal((tileMoves, ropeMoves), (structure.Of<Tile>().Value != tile, structure.Of<Rope>().Value != rope));
    }

    [Fact]
    public void A_joint_given_another_body_moves_the_joint_stamp()
    {
        var board = new Board();
        var joint = board.TileObject.AddComponent<SpringJoint2D>();
        // Taken after the joint is added, so that only the new connection can move it. The joint
        // is a SpringJoint2D, but the stamp asked for is that of its base kind.
        var stamp = board.World.Engine.Structure.Of<Joint2D>().Value;
        joint.ConnectedBody = board.Elsewhere.GetComponent<RigidBody2D>();
        Assert.NotEqual(stamp, board.World.Engine.Structure.Of<Joint2D>().Value);
        Assert.Contains(joint, board.World.Engine.Physics.Joints);
        joint.Destroy();
        board.World.Step();
        Assert.DoesNotContain(joint, board.World.Engine.Physics.Joints);
    }
}
