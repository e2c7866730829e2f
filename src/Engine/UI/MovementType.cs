namespace CrashCourse.Engine.UI;

/// <summary>What a scroll rect does when its content is moved past the view's edges.</summary>
public enum MovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,

    /// <summary>It may be pulled past the edge with resistance and springs back on release.</summary>
    Elastic,

    /// <summary>It stops at the edges.</summary>
    Clamped,
}
