/*
 * Checks the tween shortcuts on Transform against a small parent and child hierarchy. The
 * constructor resets static state and puts the child under an offset parent, so world and local
 * results differ and a mix-up of the two would show. Tests start a tween, advance it with
 * Tweens.Update, and read the transform or the set of active tweens.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Tweening;
using Xunit;

namespace CrashCourse.Engine.Tests.Tweening;

[Collection(HostCollection.Name)]
public sealed class TransformTweensTests
{
    private readonly Transform parent;
    private readonly Transform transform;

    public TransformTweensTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
        parent = new GameObject("Parent").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        transform = new GameObject("Child").Transform;
        // With worldPositionStays false the child keeps its local position of zero, so it sits at
        // world X 10.
        transform.SetParent(parent, worldPositionStays: false);
    }

    [Fact]
    public void World_and_local_moves_land_on_their_end_values()
    {
        transform.DOMove(new Vector3(12f, 1f, 0f), 1f);
        Tweens.Update(1f, 1f);
        // World X 12 minus the parent's 10 gives local X 2.
        AssertClose(new Vector3(2f, 1f, 0f), transform.LocalPosition);

        // Two moves run together on different axes and spaces. Each must write its own axis only,
        // or the later write would undo the other and lose X.
        transform.DOLocalMoveZ(5f, 1f);
        transform.DOMoveY(3f, 1f);
        Tweens.Update(1f, 1f);
        AssertClose(new Vector3(12f, 3f, 5f), transform.Position);
    }

    [Fact]
    public void Rotate_turns_to_euler_degrees_the_shorter_way()
    {
        // From 350 to 10 degrees is 20 degrees through 0, so the halfway point is the identity
        // rotation.
        transform.LocalEulerAngles = new Vector3(0f, 350f, 0f);
        transform.DOLocalRotate(new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);

        Tweens.Update(0.5f, 0.5f);
        Assert.True(MathUtility.Angle(Quaternion.Identity, transform.LocalRotation) < 0.01f); // through 0, not 180
        Tweens.Update(0.5f, 0.5f);
        Assert.True(MathUtility.Angle(MathUtility.Euler(0f, 10f, 0f), transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Punch_scale_comes_back_and_scale_accepts_a_single_number()
    {
        transform.DOPunchScale(new Vector3(0.5f), 0.5f);
        Tweens.Update(0.1f, 0.1f);
        Assert.NotEqual(Vector3.One, transform.LocalScale);
        // Completes the 0.5 s punch, after which the scale must be exactly its starting value.
        Tweens.Update(0.4f, 0.4f);
        Assert.Equal(Vector3.One, transform.LocalScale);

        transform.DOScale(2f, 1f);
        Tweens.Update(1f, 1f);
        Assert.Equal(new Vector3(2f), transform.LocalScale);
    }

    [Fact]
    public void Transform_tweens_target_their_transform_and_die_with_it()
    {
        Tweener<Vector3> move = transform.DOLocalMove(Vector3.One, 1f);
        bool killed = false;
        // This tween targets the parent, so DOKill on the child reports 1 and leaves it running.
        parent.DOScale(3f, 1f).OnKill(() => killed = true);

        Assert.Same(transform, move.Target);
        Assert.True(Tweens.IsTweening(transform));
        Assert.Equal(1, transform.DOKill());
        Assert.False(move.IsActive);

        EngineObject.DestroyImmediate(parent.GameObject);
        // The next update after the parent is destroyed must drop its tween and still call OnKill.
        Tweens.Update(0.5f, 0.5f);
        Assert.True(killed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
