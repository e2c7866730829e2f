using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Physics;

/// <summary>Where to draw a transform, with physics interpolation applied. The transform itself is never changed.</summary>
public static class RenderPose
{
    /// <summary>
    /// The local-to-world matrix to draw <paramref name="transform"/> with: when the nearest body on it or an ancestor
    /// interpolates or extrapolates (and its transform was last moved by physics), the transform's world matrix carried
    /// from the body's pose to its smoothed pose; otherwise <see cref="Transform.LocalToWorldMatrix"/>. Row-vector
    /// layout like the transform's. Allocation-free; call it during rendering, after the frame's fixed steps.
    /// </summary>
    public static Matrix4x4 WorldMatrix(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var world = transform.LocalToWorldMatrix;
        var body = transform.GameObject.GetComponentInParent<Rigidbody>();
        if (body is null || body.Interpolation == RigidbodyInterpolation.None)
            return world;
        if (!body.TryGetRenderPose(PhysicsWorld.InterpolationAlpha(), out var pivot, out var rotation))
            return world;
        var bodyTransform = body.Transform;
        // World → body pose (unscaled) → smoothed pose.
        var toBody = Matrix4x4.CreateTranslation(-bodyTransform.Position)
            * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(bodyTransform.Rotation));
        var toDrawn = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(pivot);
        return world * toBody * toDrawn;
    }
}
