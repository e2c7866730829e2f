namespace CrashCourse.Engine.Rendering;

/// <summary>Which faces of a mesh a material leaves out (a face's front is the side its corners run clockwise from).</summary>
public enum CullMode
{
    /// <summary>Back faces are not drawn (the default).</summary>
    Back,

    /// <summary>Front faces are not drawn: only the inside shows (inverted-hull outlines).</summary>
    Front,

    /// <summary>Both faces are drawn.</summary>
    Off,
}
