using System.Numerics;

namespace CrashCourse.Engine.Tweening;

/// <summary>
/// The arithmetic a value tween needs for one value type: interpolation (unclamped, so Back and Elastic can
/// overshoot; exact at 0 and 1), and offsets for relative tweens and incremental loops.
/// </summary>
internal abstract class TweenValueOps<T>
    where T : struct
{
    public abstract T Lerp(T from, T to, float t);

    /// <summary><paramref name="value"/> moved on by <paramref name="offset"/>.</summary>
    public abstract T Add(T value, T offset);

    /// <summary>The offset that takes <paramref name="from"/> to <paramref name="to"/>.</summary>
    public abstract T Difference(T from, T to);

    /// <summary><paramref name="offset"/> applied <paramref name="times"/> times over.</summary>
    public abstract T Repeat(T offset, int times);
}

internal sealed class FloatOps : TweenValueOps<float>
{
    public static readonly FloatOps Instance = new();

    public override float Lerp(float from, float to, float t) => from * (1f - t) + to * t;

    public override float Add(float value, float offset) => value + offset;

    public override float Difference(float from, float to) => to - from;

    public override float Repeat(float offset, int times) => offset * times;
}

internal sealed class Vector2Ops : TweenValueOps<Vector2>
{
    public static readonly Vector2Ops Instance = new();

    public override Vector2 Lerp(Vector2 from, Vector2 to, float t) => from * (1f - t) + to * t;

    public override Vector2 Add(Vector2 value, Vector2 offset) => value + offset;

    public override Vector2 Difference(Vector2 from, Vector2 to) => to - from;

    public override Vector2 Repeat(Vector2 offset, int times) => offset * times;
}

internal sealed class Vector3Ops : TweenValueOps<Vector3>
{
    public static readonly Vector3Ops Instance = new();

    public override Vector3 Lerp(Vector3 from, Vector3 to, float t) => from * (1f - t) + to * t;

    public override Vector3 Add(Vector3 value, Vector3 offset) => value + offset;

    public override Vector3 Difference(Vector3 from, Vector3 to) => to - from;

    public override Vector3 Repeat(Vector3 offset, int times) => offset * times;
}

internal sealed class Vector4Ops : TweenValueOps<Vector4>
{
    public static readonly Vector4Ops Instance = new();

    public override Vector4 Lerp(Vector4 from, Vector4 to, float t) => from * (1f - t) + to * t;

    public override Vector4 Add(Vector4 value, Vector4 offset) => value + offset;

    public override Vector4 Difference(Vector4 from, Vector4 to) => to - from;

    public override Vector4 Repeat(Vector4 offset, int times) => offset * times;
}

/// <summary>Rotations: slerp along the shorter arc; an offset is a rotation applied after the value (world-side).</summary>
internal sealed class QuaternionOps : TweenValueOps<Quaternion>
{
    public static readonly QuaternionOps Instance = new();

    public override Quaternion Lerp(Quaternion from, Quaternion to, float t)
    {
        if (t == 0f)
            return from;
        if (t == 1f)
            return to;
        return Quaternion.Normalize(Quaternion.Slerp(from, to, t));
    }

    public override Quaternion Add(Quaternion value, Quaternion offset) => Quaternion.Normalize(offset * value);

    public override Quaternion Difference(Quaternion from, Quaternion to) => Quaternion.Normalize(to * Quaternion.Inverse(from));

    public override Quaternion Repeat(Quaternion offset, int times)
    {
        Quaternion q = Quaternion.Normalize(offset);
        float w = Math.Clamp(q.W, -1f, 1f);
        float halfAngle = MathF.Acos(w);
        float sin = MathF.Sin(halfAngle);
        if (sin < 1e-6f)
            return Quaternion.Identity;
        var axis = new Vector3(q.X, q.Y, q.Z) / sin;
        return Quaternion.CreateFromAxisAngle(axis, 2f * halfAngle * times);
    }
}
