namespace CrashCourse.Engine.CameraRig;

/// <summary>The frame a <see cref="FollowOffsetBody"/>'s offset is measured in.</summary>
public enum FollowOffsetSpace
{
    /// <summary>World axes: the camera keeps its bearing however the target turns.</summary>
    World,

    /// <summary>The follow target's own axes: the camera turns with the target.</summary>
    TargetLocal,
}
