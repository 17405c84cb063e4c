/*
 * Checks how objects in a parent-child tree share position, find components and come to life. The
 * transform tests set values in world or local space and read them back in the other, with
 * VectorAssert.Near absorbing rounding. The search tests give each Marker a number, so the order
 * of the results shows the path taken through the tree. The last test reads the TestWorld trace,
 * where probes log their callbacks under their object's name. None of these tests advances a
 * frame, so each effect must be visible as soon as the call returns.
 */
using Knotfall.Engine.Tests.Kit;
using System.Numerics;
using Knotfall.Engine.Core;

namespace Knotfall.Engine.Tests.Core;

/// <summary>Transforms in the hierarchy and component lookup through it.</summary>
public class HierarchyTests
{
    /// <summary>
    /// The last row scales x and y differently under a rotation, where applying scale and rotation
    /// in the wrong order gives a wrong point.
    /// </summary>
    public static TheoryData<float, float, float> Parents => new()
    {
        // parent rotation about z (degrees), parent scale x, parent scale y
        { 0f, 1f, 1f },
        { 90f, 1f, 1f },
        { 30f, 2f, 2f },
        { -45f, 0.5f, 3f },
    };

    [Theory, MemberData(nameof(Parents))]
    public void World_and_local_values_round_trip_under_rotated_and_scaled_parents(float angle, float sx, float sy)
    {
        var w = new TestWorld();
        var grand = w.Create("grand");
        grand.Transform.Position = new Vector3(1, -2, 0);
        // A turned grandparent makes the conversion go through two levels, so a version that looks
        // only at the direct parent fails.
        grand.Transform.RotationZ = 15f;
        var parent = w.Create("parent", grand.Transform);
        parent.Transform.LocalPosition = new Vector3(3, 1, 0);
        parent.Transform.LocalRotationZ = angle;
        parent.Transform.LocalScale = new Vector3(sx, sy, 1);
        var child = w.Create("child", parent.Transform);

        var target = new Vector3(-2.5f, 4f, 0);
        child.Transform.Position = target;
        VectorAssert.Near(target, child.Transform.Position);
        VectorAssert.Near(child.Transform.LocalPosition, parent.Transform.InverseTransformPoint(target));
        VectorAssert.Near(target, parent.Transform.TransformPoint(child.Transform.LocalPosition));

        child.Transform.RotationZ = 60f;
        Assert.Equal(60f, child.Transform.RotationZ, 3);
        // World rotation is the sum along the chain, so the local part is 60 - 15 - angle: for a
        // parent at 90 degrees that is -45.
        Assert.Equal(60f - 15f - angle, NormaliseAngle(child.Transform.LocalRotationZ), 3);

        // Re-parenting keeps the world pose, or keeps the local one when asked.
        child.Transform.SetParent(null);
        // Called with the parent alone, SetParent keeps the world pose; the next call asks for the
        // same thing explicitly.
        VectorAssert.Near(target, child.Transform.Position);
        Assert.Equal(60f, child.Transform.RotationZ, 3);
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        VectorAssert.Near(target, child.Transform.Position);
        var local = child.Transform.LocalPosition;
        // Here the local position is kept instead, so the child moves in the world along with its
        // new parent's frame.
        child.Transform.SetParent(grand.Transform, worldPositionStays: false);
        VectorAssert.Near(local, child.Transform.LocalPosition);
    }

    /// <summary>
    /// Maps an angle to the range from -180 up to but not including 180, so that 315 and -45
    /// compare equal. The remainder of a negative number is negative in C#, hence the added 360 and
    /// second remainder: 315 gives 495, then 135, then -45.
    /// </summary>
    private static float NormaliseAngle(float a) => ((a + 180f) % 360f + 360f) % 360f - 180f;

    [Fact]
    public void Child_follows_its_parent_in_world_space()
    {
        var w = new TestWorld();
        var parent = w.Create("parent");
        var child = w.Create("child", parent.Transform);
        // The child is placed before the parent moves, so a world position stored at this point
        // would be out of date below.
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        parent.Transform.Position = new Vector3(0, 5, 0);
        parent.Transform.RotationZ = 90f;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        // The local point is scaled, turned, then moved: (1, 0, 0) becomes (2, 0, 0), then (0, 2,
        // 0), then (0, 7, 0).
        VectorAssert.Near(new Vector3(0, 7, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.RotationZ, 3);
        // A parent cannot be put under its own child; the loop would leave walks up the tree
        // without an end.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void Descendant_search_is_depth_first_parents_first_and_skips_inactive_objects()
    {
        var w = new TestWorld();
        var root = w.Create("root");
        // Tags follow the expected visiting order, and 98 and 99 mark the branch that is to be
        // switched off.
        GameObject Tagged(string name, Transform parent, int tag) { var go = w.Create(name, parent); go.AddComponent<Marker>().Tag = tag; return go; }
        root.AddComponent<Marker>().Tag = 0;
        var a = Tagged("a", root.Transform, 1);
        Tagged("a1", a.Transform, 2);
        var off = Tagged("off", a.Transform, 99);
        Tagged("off/below", off.Transform, 98);
        // Switches off the whole branch: the object below stays active itself, yet the search must
        // skip it because of its parent.
        off.SetActive(false);
        var b = Tagged("b", root.Transform, 3);
        b.AddComponent<Marker>().Tag = 4; // two on one object: in component order
        Tagged("b1", b.Transform, 5);

        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, root.GetComponentsInChildren<Marker>().Select(m => m.Tag));
        // Including inactive objects adds 99 and 98 at their place in the tree, not at the end.
        Assert.Equal(new[] { 0, 1, 2, 99, 98, 3, 4, 5 }, root.GetComponentsInChildren<Marker>(includeInactive: true).Select(m => m.Tag));
        // The search begins with the object itself, so its own marker wins over that of its child
        // a1.
        Assert.Equal(1, a.GetComponentInChildren<Marker>()!.Tag);
        // The starting object is no exception: it is inactive, so its own marker is not returned.
        Assert.Null(off.GetComponentInChildren<Marker>());
    }

    [Fact]
    public void Parent_search_finds_the_nearest_ancestor_that_has_one()
    {
        var w = new TestWorld();
        var top = w.Create("top"); top.AddComponent<Marker>().Tag = 1;
        var mid = w.Create("mid", top.Transform); mid.AddComponent<Marker>().Tag = 2;
        var leaf = w.Create("leaf", mid.Transform);
        // Both ancestors have a marker, so getting 2 shows that the walk goes upwards from the
        // leaf and stops at the first match.
        Assert.Equal(2, leaf.GetComponentInParent<Marker>()!.Tag);
        Assert.Null(top.GetComponentInParent<Probe>());
    }

    [Fact]
    public void Components_added_at_run_time_come_to_life_at_once_and_inactive_ones_wait()
    {
        var w = new TestWorld();
        var on = w.Create("on");
        w.Add<Probe>(on);
        var off = w.Create("off");
        off.SetActive(false);
        w.Add<Probe>(off);
        // The inactive object has logged nothing at all: both its create and its enable callback
        // wait, not just enable.
        Assert.Equal(new[] { "on:create", "on:enable" }, w.Trace);
        off.SetActive(true);
        // Activation runs the postponed create first and then enable, the same order as for an
        // object that was active from the start.
        Assert.Equal(new[] { "on:create", "on:enable", "off:create", "off:enable" }, w.Trace);
    }
}
