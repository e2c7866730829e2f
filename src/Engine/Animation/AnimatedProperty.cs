namespace CrashCourse.Engine.Animation;

/// <summary>What one curve of a clip drives on its target object. File names in brackets.</summary>
public enum AnimatedProperty
{
    /// <summary>"localPosition.x" (metres).</summary>
    LocalPositionX,

    /// <summary>"localPosition.y".</summary>
    LocalPositionY,

    /// <summary>"localPosition.z".</summary>
    LocalPositionZ,

    /// <summary>"localScale.x".</summary>
    LocalScaleX,

    /// <summary>"localScale.y".</summary>
    LocalScaleY,

    /// <summary>"localScale.z".</summary>
    LocalScaleZ,

    /// <summary>"localEulerAngles.x" (degrees).</summary>
    LocalEulerAnglesX,

    /// <summary>"localEulerAngles.y".</summary>
    LocalEulerAnglesY,

    /// <summary>"localEulerAngles.z".</summary>
    LocalEulerAnglesZ,

    /// <summary>"active": the object is active while the curve is at 0.5 or more.</summary>
    Active,
}
