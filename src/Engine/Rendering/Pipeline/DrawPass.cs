namespace CrashCourse.Engine.Rendering;

/// <summary>What a backend command belongs to; sets the blend and depth state of mesh draws.</summary>
public enum DrawPass
{
    /// <summary>The target's colour and/or depth cleared.</summary>
    Clear,

    /// <summary>The sky gradient filling the target.</summary>
    Sky,

    /// <summary>Opaque geometry: depth tested and written.</summary>
    Opaque,

    /// <summary>Blob shadows: alpha-blended onto the opaque geometry, depth tested, not written.</summary>
    Shadow,

    /// <summary>Alpha-blended geometry, back to front, depth tested, not written.</summary>
    Transparent,

    /// <summary>A full-target copy through a material (render passes).</summary>
    Blit,

    /// <summary>A camera's target drawn onto the screen at its viewport.</summary>
    Composite,

    /// <summary>Screen-space drawing after every camera (the UI stage): pixels from the bottom-left, no depth.</summary>
    Screen,
}
