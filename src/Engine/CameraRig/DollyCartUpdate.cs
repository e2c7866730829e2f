namespace CrashCourse.Engine.CameraRig;

/// <summary>Which hook advances a <see cref="DollyCart"/>.</summary>
public enum DollyCartUpdate
{
    Update,
    FixedUpdate,
}
