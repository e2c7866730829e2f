using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Tweening;

/// <summary>
/// Tween shortcuts on a transform. Each tween has the transform as its target (so <see cref="Tweens.KillTarget"/>
/// and <see cref="DOKill"/> find it) and is killed, without completing, at the first update that finds the
/// transform destroyed. Start values are read when the tween starts. Rotations turn the shorter way; Euler angles
/// are degrees.
/// </summary>
public static class TransformTweens
{
    private static readonly Func<object, bool> Destroyed = static target => target is EngineObject { IsDestroyed: true };

    /// <summary>Moves the world position to <paramref name="endValue"/>.</summary>
    public static Tweener<Vector3> DOMove(this Transform transform, Vector3 endValue, float duration)
    {
        Check(transform);
        return On(transform, Tween.To(() => transform.Position, v => transform.Position = v, endValue, duration));
    }

    public static Tweener<float> DOMoveX(this Transform transform, float endValue, float duration)
    {
        Check(transform);
        return On(transform, Tween.To(() => transform.Position.X, x => transform.Position = transform.Position with { X = x }, endValue, duration));
    }

    public static Tweener<float> DOMoveY(this Transform transform, float endValue, float duration)
    {
        Check(transform);
        return On(transform, Tween.To(() => transform.Position.Y, y => transform.Position = transform.Position with { Y = y }, endValue, duration));
    }

    public static Tweener<float> DOMoveZ(this Transform transform, float endValue, float duration)
    {
        Check(transform);
        return On(transform, Tween.To(() => transform.Position.Z, z => transform.Position = transform.Position with { Z = z }, endValue, duration));
    }

    /// <summary>Moves the local position (relative to the parent) to <paramref name="endValue"/>.</summary>
    public static Tweener<Vector3> DOLocalMove(this Transform transform, Vector3 endValue, float duration)
    {
        Check(transform);
        return On(transform, Tween.To(() => transform.LocalPosition, v => transform.LocalPosition = v, endValue, duration));
    }

    public static Tweener<float> DOLocalMoveX(this Transform transform, float endValue, float duration)
    {
        Check(transform);
        return On(transform, Tween.To(() => transform.LocalPosition.X, x => transform.LocalPosition = transform.LocalPosition with { X = x }, endValue, duration));
    }

    public static Tweener<float> DOLocalMoveY(this Transform transform, float endValue, float duration)
    {
        Check(transform);
        return On(transform, Tween.To(() => transform.LocalPosition.Y, y => transform.LocalPosition = transform.LocalPosition with { Y = y }, endValue, duration));
    }

    public static Tweener<float> DOLocalMoveZ(this Transform transform, float endValue, float duration)
    {
        Check(transform);
        return On(transform, Tween.To(() => transform.LocalPosition.Z, z => transform.LocalPosition = transform.LocalPosition with { Z = z }, endValue, duration));
    }

    /// <summary>Turns the world rotation to the Euler angles <paramref name="endEulerDegrees"/>, the shorter way.</summary>
    public static Tweener<Quaternion> DORotate(this Transform transform, Vector3 endEulerDegrees, float duration) =>
        transform.DORotateQuaternion(MathUtility.Euler(endEulerDegrees), duration);

    /// <summary>Turns the local rotation to the Euler angles <paramref name="endEulerDegrees"/>, the shorter way.</summary>
    public static Tweener<Quaternion> DOLocalRotate(this Transform transform, Vector3 endEulerDegrees, float duration) =>
        transform.DOLocalRotateQuaternion(MathUtility.Euler(endEulerDegrees), duration);

    public static Tweener<Quaternion> DORotateQuaternion(this Transform transform, Quaternion endValue, float duration)
    {
        Check(transform);
        return On(transform, Tween.To(() => transform.Rotation, q => transform.Rotation = q, endValue, duration));
    }

    public static Tweener<Quaternion> DOLocalRotateQuaternion(this Transform transform, Quaternion endValue, float duration)
    {
        Check(transform);
        return On(transform, Tween.To(() => transform.LocalRotation, q => transform.LocalRotation = q, endValue, duration));
    }

    /// <summary>Scales the local scale to <paramref name="endValue"/>.</summary>
    public static Tweener<Vector3> DOScale(this Transform transform, Vector3 endValue, float duration)
    {
        Check(transform);
        return On(transform, Tween.To(() => transform.LocalScale, v => transform.LocalScale = v, endValue, duration));
    }

    /// <summary>Scales the local scale to (<paramref name="endValue"/>, <paramref name="endValue"/>, <paramref name="endValue"/>).</summary>
    public static Tweener<Vector3> DOScale(this Transform transform, float endValue, float duration) =>
        transform.DOScale(new Vector3(endValue), duration);

    /// <summary>Punches the local scale by <paramref name="punch"/> and back (see <see cref="Tween.Punch"/>).</summary>
    public static PunchTween DOPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        Check(transform);
        return On(transform, Tween.Punch(() => transform.LocalScale, v => transform.LocalScale = v, punch, duration, vibrato, elasticity));
    }

    /// <summary>Punches the local position by <paramref name="punch"/> and back.</summary>
    public static PunchTween DOPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        Check(transform);
        return On(transform, Tween.Punch(() => transform.LocalPosition, v => transform.LocalPosition = v, punch, duration, vibrato, elasticity));
    }

    /// <summary>Punches the local Euler angles by <paramref name="punch"/> degrees and back.</summary>
    public static PunchTween DOPunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        Check(transform);
        return On(transform, Tween.Punch(() => transform.LocalEulerAngles, v => transform.LocalEulerAngles = v, punch, duration, vibrato, elasticity));
    }

    /// <summary>Moves the world position from where it is through <paramref name="path"/> (world points).</summary>
    public static PathTween DOPath(this Transform transform, IReadOnlyList<Vector3> path, float duration, PathType pathType = PathType.Linear)
    {
        Check(transform);
        return On(transform, Tween.Path(() => transform.Position, v => transform.Position = v, path, duration, pathType));
    }

    /// <summary>Moves the local position from where it is through <paramref name="path"/> (points in the parent's space).</summary>
    public static PathTween DOLocalPath(this Transform transform, IReadOnlyList<Vector3> path, float duration, PathType pathType = PathType.Linear)
    {
        Check(transform);
        return On(transform, Tween.Path(() => transform.LocalPosition, v => transform.LocalPosition = v, path, duration, pathType));
    }

    /// <summary>Kills every top-level tween on this transform; returns how many.</summary>
    public static int DOKill(this Transform transform, bool complete = false)
    {
        Check(transform);
        return Tweens.KillTarget(transform, complete);
    }

    private static T On<T>(Transform transform, T tween)
        where T : Tween
    {
        tween.target = transform;
        tween.targetGone = Destroyed;
        return tween;
    }

    private static void Check(Transform transform) => ArgumentNullException.ThrowIfNull(transform);
}
