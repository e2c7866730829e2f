using System.Numerics;

namespace CrashCourse.Engine.CameraRig;

/// <summary>
/// Where a <see cref="VirtualCamera"/> stands: a body computes the camera's world position each update. A body
/// belongs to at most one camera at a time.
/// </summary>
public abstract class CameraBody
{
    private protected CameraBody()
    {
    }

    /// <summary>The camera this body is on, or none.</summary>
    public VirtualCamera? Owner { get; internal set; }

    /// <summary>The camera's new world position; <paramref name="previous"/> is last update's, valid only when <paramref name="previousValid"/>.</summary>
    internal abstract Vector3 ComputePosition(VirtualCamera camera, Vector3 previous, bool previousValid, float deltaTime);
}
