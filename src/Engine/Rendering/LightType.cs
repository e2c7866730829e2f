namespace CrashCourse.Engine.Rendering;

/// <summary>The kind of light (the lit shader uses one directional light).</summary>
public enum LightType
{
    Directional,
}
