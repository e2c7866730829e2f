namespace CrashCourse.Engine.Rendering;

/// <summary>The kind of value a material property holds (the uniform type the backend sets).</summary>
public enum MaterialPropertyType
{
    Float,
    Int,
    Color,
    Vector,
    Texture,
}
