using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game;

/// <summary>
/// Ids of the shader properties the game sets, each looked up once by name. They are the rendering layer's own ids,
/// so materials and property blocks take them directly.
/// </summary>
public static class ShaderPropertyID
{
    public static readonly int MainTex = PropertyToID("_MainTex");

    public static readonly int MainTex_ST = PropertyToID("_MainTex_ST");

    public static readonly int BaseColor = PropertyToID("_BaseColor");

    /// <summary>The id of the shader property <paramref name="name"/>; the same name always gets the same id.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return Shader.PropertyToID(name);
    }

    /// <summary>The property name of an id from <see cref="PropertyToID"/>, or none for an unknown id.</summary>
    public static string? NameOf(int id) => Shader.PropertyNameOf(id);
}
