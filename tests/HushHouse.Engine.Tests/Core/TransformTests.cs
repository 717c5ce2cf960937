/*
 * Checks how Transform turns Euler angles into directions, reads them back, composes local and
 * world values through parents, and finds children by index and path. The tests build GameObjects
 * while a HeadlessHost held in a field is alive; xUnit makes a new instance of the class per test
 * case, so no host is shared, and Dispose ends it. Vectors are compared by distance with a
 * tolerance, except where angles must come back exactly as they were set.
 */
using System.Numerics;

namespace HushHouse.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // yaw right: forward turns to +x
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]    // pitch down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_forward_the_usual_way(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(-90, 0, 0, 270, 0, 0)]
    [InlineData(0, -30, 0, 0, 330, 0)]
    [InlineData(10, 370, -10, 10, 10, 350)]
    [InlineData(30, 45, 60, 30, 45, 60)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        // The angles are compared in degrees as if they were a point, hence the wider tolerance.
        // 370 wraps to 10 and -10 to 350.
        Near(new Vector3(ex, ey, ez), t.EulerAngles, 0.01f);
    }

    [Fact]
    public void World_and_local_values_compose_through_parents()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);
        // The parent's yaw of 90 turns the child's local +z into world +x, and its scale stretches
        // the offset from 1 to 2, so x is 10 + 2 = 12.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(child.Position, parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));

        // Leaving the parent with worldPositionStays true moves the world values into the local
        // ones, so the child's own scale goes from 1 to 2.
        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(2, 2, 2), child.LocalScale);
        Near(new Vector3(0, 90, 0), child.EulerAngles, 0.01f);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_and_keeps_up()
    {
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, 5));
        Near(Vec.Forward, t.Forward);
        t.LookAt(new Vector3(4, 1, 1));
        Near(Vec.Right, t.Forward);
        Near(Vec.Up, t.Up);
    }

    [Fact]
    public void Children_are_found_by_index_name_and_path()
    {
        var root = new GameObject("root").Transform;
        foreach (var n in new[] { "a", "b" }) new GameObject(n).Transform.SetParent(root);
        // Index 1 is b, because children keep the order in which they were parented.
        new GameObject("deep").Transform.SetParent(root.GetChild(1));
        Assert.Equal("b", root.GetChild(1).GameObject.Name);
        Assert.Equal("/root/b/deep", root.Find("b/deep")!.GameObject.Path);
        Assert.Null(root.Find("b/nothing"));
        // Transform.Find takes a path relative to the root and leaves out its name, while this
        // lookup starts with a slash and names the root.
        Assert.Same(root.Find("b/deep")!.GameObject, GameObject.Find("/root/b/deep"));
    }
}

public sealed class EulerHintTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void Euler_angles_read_back_as_given_even_where_several_triples_name_the_rotation()
    {
        // A door leaf lying on its back (x 270) that swings about its own z: x and y fold into each other
        // at x 270, so the angles must come back as set or the swing cannot be read.
        var leaf = new GameObject("leaf").Transform;
        leaf.LocalEulerAngles = new Vector3(-90, 270, 90);
        // Just x is wrapped, from -90 to 270; the comparison is exact, so an equivalent triple
        // would fail.
        Assert.Equal(new Vector3(270, 270, 90), leaf.LocalEulerAngles);
        Assert.Equal(new Vector3(270, 270, 90), leaf.EulerAngles);

        var clone = GameObject.Instantiate(leaf.GameObject).Transform;
        Assert.Equal(new Vector3(270, 270, 90), clone.LocalEulerAngles);

        // Any other change of the rotation reads the angles from the rotation again.
        leaf.Rotate(new Vector3(0, 10, 0));
        // The three numbers may differ after the turn, so the test compares the rotation they
        // produce and not the triple.
        var e = leaf.LocalEulerAngles;
        Assert.True(Quat.Angle(Quat.Euler(e), leaf.LocalRotation) < 0.01f);
    }
}
