namespace CrashCourse.Engine.Tweening;

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Each loop plays from the start again.</summary>
    Restart,

    /// <summary>Loops alternate forwards and backwards; the way back plays the same ease mirrored in time.</summary>
    Yoyo,

    /// <summary>Each loop continues from where the last one ended, adding the same change again (single tweens only).</summary>
    Incremental,
}
