namespace CrashCourse.Engine.Tweening;

/// <summary>How a path tween joins its points.</summary>
public enum PathType
{
    /// <summary>Straight segments between the points.</summary>
    Linear,

    /// <summary>A Catmull-Rom curve through every point.</summary>
    CatmullRom,
}
