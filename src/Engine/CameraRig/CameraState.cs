using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.CameraRig;

/// <summary>A camera pose in world space and its lens: what a virtual camera computes and a brain outputs.</summary>
public readonly record struct CameraState(Vector3 Position, Quaternion Rotation, LensSettings Lens)
{
    /// <summary>Position lerp, rotation slerp (shorter arc) and lens lerp by <paramref name="t"/> (clamped to 0..1).</summary>
    public static CameraState Lerp(in CameraState a, in CameraState b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new CameraState(
            Vector3.Lerp(a.Position, b.Position, t),
            Quaternion.Normalize(MathUtility.Slerp(a.Rotation, b.Rotation, t)),
            LensSettings.Lerp(a.Lens, b.Lens, t));
    }
}
