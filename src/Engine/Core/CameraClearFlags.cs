namespace CrashCourse.Engine.Core;

/// <summary>What a camera clears its target to before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky gradient of the render settings.</summary>
    Skybox,

    /// <summary>The camera's background colour.</summary>
    SolidColor,

    /// <summary>Depth only: colour stays.</summary>
    Depth,

    Nothing,
}
