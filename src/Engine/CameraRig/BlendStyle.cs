namespace CrashCourse.Engine.CameraRig;

/// <summary>The shape of a camera blend: how fast the view leaves the old camera and settles on the new one.</summary>
public enum BlendStyle
{
    /// <summary>No blend: the new camera is shown at once.</summary>
    Cut,

    /// <summary>Slow start, slow end.</summary>
    EaseInOut,

    /// <summary>Slow start, fast end.</summary>
    EaseIn,

    /// <summary>Fast start, slow end.</summary>
    EaseOut,

    /// <summary>A very slow start and a fast end.</summary>
    HardIn,

    /// <summary>A fast start and a very slow end.</summary>
    HardOut,

    /// <summary>Constant speed.</summary>
    Linear,

    /// <summary>The blend's own curve: weight (0..1) over normalised time (0..1).</summary>
    Custom,
}
