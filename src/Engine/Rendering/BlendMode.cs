namespace CrashCourse.Engine.Rendering;

/// <summary>How a material's colour meets what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Colour × alpha over the target × (1 − alpha): ordinary see-through surfaces (opaque at alpha 1).</summary>
    Alpha,

    /// <summary>Colour × alpha added to the target, which keeps its coverage: glows. Always drawn in the transparent pass.</summary>
    Additive,
}
