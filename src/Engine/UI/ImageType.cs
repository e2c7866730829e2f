namespace CrashCourse.Engine.UI;

/// <summary>How an <see cref="Image"/> lays its sprite over its rectangle.</summary>
public enum ImageType
{
    /// <summary>Stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-sliced: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,

    /// <summary>Only the part given by the fill method and amount is drawn.</summary>
    Filled,
}
