using System.Numerics;

namespace CrashCourse.Engine.Core;

/// <summary>
/// The engine's rotation and vector helpers. Space is left-handed with +Y up and +Z forward; Euler angles are
/// degrees applied Z, then X, then Y; a positive angle about +X pitches forward (0, 0, 1) towards −Y.
/// </summary>
public static class MathUtility
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The rotation of Euler angles in degrees (Z first, then X, then Y).</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>The Euler angles in degrees of a rotation, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float r12 = 2f * (y * z - w * x);
        float pitch, yaw, roll;
        if (MathF.Abs(r12) < 0.999999f)
        {
            pitch = MathF.Asin(-r12);
            yaw = MathF.Atan2(2f * (x * z + w * y), 1f - 2f * (x * x + y * y));
            roll = MathF.Atan2(2f * (x * y + w * z), 1f - 2f * (x * x + z * z));
        }
        else
        {
            // Looking straight up or down: roll folds into yaw.
            pitch = r12 < 0f ? MathF.PI / 2f : -MathF.PI / 2f;
            yaw = MathF.Atan2(-(2f * (x * z - w * y)), 1f - 2f * (y * y + z * z));
            roll = 0f;
        }
        return new Vector3(WrapDegrees(pitch * Rad2Deg), WrapDegrees(yaw * Rad2Deg), WrapDegrees(roll * Rad2Deg));
    }

    /// <summary>An angle in degrees wrapped into [0, 360).</summary>
    public static float WrapDegrees(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f)
            d += 360f;
        return d >= 360f ? 0f : d;
    }

    /// <summary>An angle in degrees wrapped into (−180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = WrapDegrees(target - current);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>A rotation of <paramref name="degrees"/> about <paramref name="axis"/> (need not be unit length).</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        if (axis.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);
    }

    /// <summary>The rotation whose forward (+Z) is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        Vector3 z = Vector3.Normalize(forward);
        Vector3 x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
        {
            // Forward is parallel to up: pick any perpendicular right axis.
            x = Vector3.Cross(MathF.Abs(z.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, z);
        }
        x = Vector3.Normalize(x);
        Vector3 y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> into direction <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        Vector3 a = Vector3.Normalize(from);
        Vector3 b = Vector3.Normalize(to);
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        if (dot > 0.999999f)
            return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            Vector3 axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f)
                axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(a, b)), MathF.Acos(dot));
    }

    /// <summary>Spherical interpolation, <paramref name="t"/> clamped to [0, 1], always along the shorter arc.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>The unsigned angle in degrees between two directions (0 when either is zero).</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
            return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f)) * Rad2Deg;
    }

    /// <summary>The angle in degrees from <paramref name="from"/> to <paramref name="to"/>, positive when the turn is clockwise seen along <paramref name="axis"/> in this left-handed space.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary><paramref name="vector"/> with its component along <paramref name="planeNormal"/> removed.</summary>
    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal)
    {
        float sqrLength = planeNormal.LengthSquared();
        if (sqrLength < 1e-15f)
            return vector;
        return vector - planeNormal * (Vector3.Dot(vector, planeNormal) / sqrLength);
    }

    /// <summary>The part of <paramref name="vector"/> along <paramref name="onNormal"/>.</summary>
    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        float sqrLength = onNormal.LengthSquared();
        if (sqrLength < 1e-15f)
            return Vector3.Zero;
        return onNormal * (Vector3.Dot(vector, onNormal) / sqrLength);
    }

    /// <summary>Moves <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDelta"/>.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta)
            return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    /// <summary>Moves <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDistance"/>.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 delta = target - current;
        float distance = delta.Length();
        if (distance <= maxDistance || distance < 1e-9f)
            return target;
        return current + delta / distance * maxDistance;
    }

    /// <summary>
    /// Approximate equality of floats: |b − a| is below the larger of 1e-6 × max(|a|, |b|) and 8 times the smallest
    /// positive single.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where <paramref name="value"/> lies between a and b, clamped to [0, 1]; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) =>
        a == b ? 0f : Math.Clamp((value - a) / (b - a), 0f, 1f);

    public static float Clamp01(float value) => Math.Clamp(value, 0f, 1f);
}
