namespace CrashCourse.Engine.Core;

/// <summary>A base camera draws into its own target; an overlay draws on top of a base camera that lists it in its stack.</summary>
public enum CameraRenderType
{
    Base,
    Overlay,
}
