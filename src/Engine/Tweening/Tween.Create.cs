using System.Numerics;

namespace CrashCourse.Engine.Tweening;

public abstract partial class Tween
{
    /// <summary>Tweens a float from its value at start to <paramref name="endValue"/> over <paramref name="duration"/> seconds.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Create(getter, setter, endValue, duration, FloatOps.Instance);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Create(getter, setter, endValue, duration, Vector2Ops.Instance);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Create(getter, setter, endValue, duration, Vector3Ops.Instance);

    /// <summary>Tweens a Vector4, also a colour as (r, g, b, a), component by component.</summary>
    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        Create(getter, setter, endValue, duration, Vector4Ops.Instance);

    /// <summary>Tweens a rotation along the shorter arc (slerp).</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Create(getter, setter, endValue, duration, QuaternionOps.Instance);

    /// <summary>
    /// Punches a value by <paramref name="punch"/> and lets it swing back to where it was when the punch started.
    /// <paramref name="vibrato"/> is the number of swings (at least 1); <paramref name="elasticity"/> (0..1) how far
    /// the backward swings go compared with the forward ones.
    /// </summary>
    public static PunchTween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        CheckAccessors(getter, setter);
        double seconds = CheckDuration(duration);
        if (vibrato < 1)
            throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "A punch needs at least 1 swing.");
        if (!(elasticity >= 0f && elasticity <= 1f))
            throw new ArgumentOutOfRangeException(nameof(elasticity), elasticity, "Punch elasticity must be between 0 and 1.");
        if (!IsFinite(punch))
            throw new ArgumentOutOfRangeException(nameof(punch), punch, "Punch must be a finite vector.");
        var tween = new PunchTween(getter, setter, punch, seconds, vibrato, elasticity);
        Tweens.Register(tween);
        return tween;
    }

    /// <summary>
    /// Moves a point from its value at start through <paramref name="waypoints"/> (copied; at least one) over
    /// <paramref name="duration"/> seconds at an even speed along the path.
    /// </summary>
    public static PathTween Path(Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> waypoints, float duration, PathType pathType = PathType.Linear)
    {
        CheckAccessors(getter, setter);
        ArgumentNullException.ThrowIfNull(waypoints);
        double seconds = CheckDuration(duration);
        if (waypoints.Count == 0)
            throw new ArgumentException("A path needs at least one waypoint.", nameof(waypoints));
        for (int i = 0; i < waypoints.Count; i++)
        {
            if (!IsFinite(waypoints[i]))
                throw new ArgumentException($"Path waypoint {i} is not a finite point: {waypoints[i]}.", nameof(waypoints));
        }
        if (pathType != PathType.Linear && pathType != PathType.CatmullRom)
            throw new ArgumentOutOfRangeException(nameof(pathType), pathType, "Unknown path type.");
        var tween = new PathTween(getter, setter, waypoints, seconds, pathType);
        Tweens.Register(tween);
        return tween;
    }

    private static Tweener<T> Create<T>(Func<T> getter, Action<T> setter, T endValue, float duration, TweenValueOps<T> ops)
        where T : struct
    {
        CheckAccessors(getter, setter);
        var tween = new Tweener<T>(getter, setter, endValue, CheckDuration(duration), ops);
        Tweens.Register(tween);
        return tween;
    }

    private static void CheckAccessors(object getter, object setter)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
    }

    private static double CheckDuration(float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "Tween duration must be a finite number of seconds, zero or more.");
        return duration;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
