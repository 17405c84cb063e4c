using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Physics;
using Knotfall.Game.Formation;
using Knotfall.Game.Util;

namespace Knotfall.Game.Ropes;

/// <summary>
/// Turns ropes into physics and takes them out again, and answers whether a tile still hangs from
/// a top bar. A rope is two spring joints in parallel, one on each end's object connected to the
/// other end's body, both acting between the bodies' origins.
/// </summary>
public static class RopeHelper
{
    public const float FREQUENCY = 5f;
    public const float CUT_IMPULSE = 0.15f;

    /// <summary>Makes the rope's two joints; each measures its rest length once, as it is connected.</summary>
    public static void PrepRope(FormationRope rope)
    {
        var end1 = rope.Point1?.AttachedTo;
        var end2 = rope.Point2?.AttachedTo;
        if (end1 is null || end2 is null)
        {
            // Only a board with neither tiles nor bar points leaves an end without a target.
            rope.Engine.Log.Error($"Rope '{rope.Name}' is not attached at both ends; it holds nothing.");
            return;
        }

        // Each point rides on the body it belongs to from now on, and the drawn line follows it.
        rope.Point1!.Transform.SetParent(end1, worldPositionStays: true);
        rope.Point2!.Transform.SetParent(end2, worldPositionStays: true);

        var body1 = end1.GameObject.GetOrAddComponent<RigidBody2D>();
        var jointA = end1.GameObject.AddComponent<SpringJoint2D>();
        var body2 = end2.GameObject.GetOrAddComponent<RigidBody2D>();
        var jointB = end2.GameObject.AddComponent<SpringJoint2D>();

        jointA.AutoConfigureDistance = true;
        jointB.AutoConfigureDistance = true;
        jointA.ConnectedBody = body2;
        jointB.ConnectedBody = body1;

        foreach (var joint in new[] { jointA, jointB })
        {
            joint.DampingRatio = rope.Stiffness;
            joint.AutoConfigureDistance = false;
            joint.Frequency = FREQUENCY;
        }
    }

    /// <summary>
    /// Pushes the rope's two ends apart (0.15 away from its middle) and removes its joints and then
    /// the rope itself; all three go at the end of the frame, the rope raising its cut event.
    /// </summary>
    public static void DestroyRope(FormationRope rope)
    {
        var end1 = rope.Point1.AttachedTo;
        var end2 = rope.Point2.AttachedTo;
        var body1 = end1?.GameObject.GetComponent<RigidBody2D>();
        var body2 = end2?.GameObject.GetComponent<RigidBody2D>();
        var jointA = FindJoint(end1, body2);
        var jointB = FindJoint(end2, body1);

        var p1 = end1?.Position ?? rope.Point1.Transform.Position;
        var p2 = end2?.Position ?? rope.Point2.Transform.Position;
        var middle = (p1 + p2) * 0.5f;
        Push(body1, middle);
        Push(body2, middle);

        Release(jointA);
        Release(jointB);
        if (rope.GameObject.Exists) rope.GameObject.Destroy();
    }

    /// <summary>
    /// Whether a chain of joints still links the tile to a top bar point: the answer of
    /// <see cref="SearchTileConnectionToTopBar"/> at this moment, read from the board's hang map
    /// (one flood fill for every tile, redone after each joint change). A joint removed earlier in
    /// the frame still counts until the end of the frame.
    /// </summary>
    public static bool HasTileConnectionToTopBar(PlayerTile tile)
    {
        var hangs = TileHangMap.Hangs(tile);
        s_hangAnswered?.Invoke(tile, hangs);
        return hangs;
    }

    /// <summary>Sees every hang answer as it is given (the tests check them against the search).</summary>
    internal static Action<PlayerTile, bool>? s_hangAnswered;

    /// <summary>
    /// The hang test as a search of its own: breadth-first over the joints of the tiles, true as
    /// soon as a joint of an expanded tile is connected to a top bar point. It starts with a fresh
    /// visited set and queue and keeps nothing; the game asks <see cref="HasTileConnectionToTopBar"/>,
    /// which must always answer as this does.
    /// </summary>
    public static bool SearchTileConnectionToTopBar(PlayerTile tile)
    {
        var visited = new HashSet<PlayerTile>();
        var queue = new Queue<PlayerTile>();
        queue.Enqueue(tile);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Joint2D { IsDestroyed: false, ConnectedBody: { } body }
                    && body.GameObject.GetComponent<TopBarPoint>() is not null)
                    return true;
            }
            visited.Add(t);
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Joint2D { IsDestroyed: false, ConnectedBody: { } body }) continue;
                var u = body.GameObject.GetComponent<PlayerTile>();
                if (u is not null && !visited.Contains(u)) queue.Enqueue(u);
            }
        }
        return false;
    }

    // The first joint on the end's object whose connected body is the other end's body. A joint
    // that an earlier cut of this frame already released is passed over: two ropes between the
    // same two tiles cut in one frame must take away both pairs of joints, not the first pair twice.
    private static SpringJoint2D? FindJoint(Transform? end, RigidBody2D? otherBody)
    {
        if (end is null || otherBody is null) return null;
        var components = end.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is SpringJoint2D { IsDestroyed: false, Enabled: true } joint && joint.ConnectedBody == otherBody)
                return joint;
        return null;
    }

    private static void Push(RigidBody2D? body, Vector3 middle)
    {
        if (body is null || body.Kind != BodyKind.Dynamic) return;
        var d = body.Transform.Position - middle;
        var length = d.Length();
        var n = length > 0.00001f ? d / length : Vector3.Zero;
        body.AddImpulse(new Vector2(n.X * CUT_IMPULSE, n.Y * CUT_IMPULSE));
    }

    // Switched off at once (it stops pulling from the next physics step and is marked as taken),
    // destroyed at the end of the frame.
    private static void Release(SpringJoint2D? joint)
    {
        if (joint is null || joint.IsDestroyed) return;
        joint.Enabled = false;
        joint.Destroy();
    }
}
