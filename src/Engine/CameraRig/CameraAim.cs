using System.Numerics;

namespace CrashCourse.Engine.CameraRig;

/// <summary>Where a <see cref="VirtualCamera"/> looks: an aim computes the camera's world rotation each update, after its body.</summary>
public abstract class CameraAim
{
    private protected CameraAim()
    {
    }

    /// <summary>The camera this aim is on, or none.</summary>
    public VirtualCamera? Owner { get; internal set; }

    /// <summary>The camera's new world rotation at <paramref name="position"/>; <paramref name="previous"/> is last update's.</summary>
    internal abstract Quaternion ComputeRotation(VirtualCamera camera, Vector3 position, Quaternion previous, bool previousValid, float deltaTime);
}
