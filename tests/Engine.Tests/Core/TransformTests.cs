/*
 * Checks how Transform derives world poses through its parents, and how reparenting, path lookup
 * and rotation in self or world space behave. Each test builds a small hierarchy in the active
 * scene, which is static state, so the constructor resets it before each case. Vectors are
 * compared by distance because composed poses carry rounding errors.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using Xunit;

namespace CrashCourse.Engine.Tests.Core;

[Collection(HostCollection.Name)]
public sealed class TransformTests
{
    public TransformTests() => StaticResets.ResetAll();

    [Fact]
    public void Child_world_pose_follows_the_parent()
    {
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.Rotation = MathUtility.Euler(0f, 90f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0f, 0f, 1f);

        // The local (0, 0, 1) is doubled by the scale to (0, 0, 2), turned by the yaw of 90 to (2,
        // 0, 0), then moved by the parent to (12, 0, 0).
        AssertClose(new Vector3(12f, 0f, 0f), child.Transform.Position);
        AssertClose(Vector3.UnitX, child.Transform.Forward);
        // The child's own position maps to its local origin, so the sum is just the added vector.
        AssertClose(new Vector3(0f, 0f, 1f), child.Transform.InverseTransformPoint(child.Transform.Position) + new Vector3(0f, 0f, 1f));

        // Moves the parent after the child's pose has been read, so a stale world position would
        // show up here.
        parent.Transform.Position = Vector3.Zero;
        AssertClose(new Vector3(2f, 0f, 0f), child.Transform.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        var a = new GameObject("A");
        a.Transform.Position = new Vector3(1f, 2f, 3f);
        a.Transform.Rotation = MathUtility.Euler(10f, 20f, 30f);
        var b = new GameObject("B");
        b.Transform.Position = new Vector3(-4f, 0f, 5f);
        b.Transform.Rotation = MathUtility.Euler(0f, 45f, 0f);

        // Without the flag the world pose is kept, which means that the local pose is recalculated
        // against B.
        a.Transform.SetParent(b.Transform);
        AssertClose(new Vector3(1f, 2f, 3f), a.Transform.Position);
        Assert.True(MathUtility.Angle(MathUtility.Euler(10f, 20f, 30f), a.Transform.Rotation) < 0.01f);

        Vector3 local = a.Transform.LocalPosition;
        // With the flag off the local numbers are kept, and without a parent they now count as the
        // world position.
        a.Transform.SetParent(null, worldPositionStays: false);
        AssertClose(local, a.Transform.Position);
        // A is a root again beside B, which gives 2.
        Assert.Equal(2, SceneManager.ActiveScene.RootCount);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        b.Transform.SetParent(a.Transform);
        // B already hangs under A, so allowing this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Find_and_path()
    {
        var root = new GameObject("Root");
        var mid = new GameObject("Mid");
        var leaf = new GameObject("Leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        Assert.Same(leaf.Transform, root.Transform.Find("Mid/Leaf"));
        // Find matches a path from the direct children down and does not search deeper, so the
        // grandchild's bare name finds nothing. Path, by contrast, includes the root's name.
        Assert.Null(root.Transform.Find("Leaf"));
        Assert.Equal("Root/Mid/Leaf", leaf.Path);
        Assert.Same(root.Transform, leaf.Transform.Root);
    }

    [Fact]
    public void Rotate_in_self_and_world_space()
    {
        var obj = new GameObject("Obj");
        obj.Transform.Rotation = MathUtility.Euler(0f, 90f, 0f);
        // After the yaw, forward is +X. Pitching by 90 about the object's own right axis puts the
        // nose straight down.
        obj.Transform.Rotate(new Vector3(90f, 0f, 0f), Space.Self);
        AssertClose(-Vector3.UnitY, obj.Transform.Forward);

        // Rotate adds to the current rotation, so the start pose is set again. Turning by 90 about
        // the world's Z then takes forward from +X to +Y.
        obj.Transform.Rotation = MathUtility.Euler(0f, 90f, 0f);
        obj.Transform.Rotate(new Vector3(0f, 0f, 90f), Space.World);
        AssertClose(Vector3.UnitY, obj.Transform.Forward);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
