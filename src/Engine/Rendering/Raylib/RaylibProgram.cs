using System.Numerics;
using System.Text.RegularExpressions;
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;
using Rl = Raylib_cs;

namespace CrashCourse.Engine.Rendering.Raylib;

/// <summary>
/// A compiled GLSL 330 program and its uniform locations by property id (looked up once per name). Standard
/// inputs (raylib's names): attributes <c>vertexPosition</c>, <c>vertexTexCoord</c>, <c>vertexTexCoord2</c>,
/// <c>vertexNormal</c>, <c>vertexColor</c>, and ours, <c>vec3 vertexTexCoord3</c> (texture channel 3, zero when a
/// mesh has none; its declaration is given the engine's location when the program is compiled); uniforms <c>mvp</c>, <c>matModel</c>, <c>matNormal</c>,
/// <c>texture0</c> (the main texture, or the source of a blit).
/// </summary>
internal sealed partial class RaylibProgram
{
    private const string TexCoord3Name = "vertexTexCoord3";

    private readonly List<(int Location, MaterialPropertyType Type)> materialValues = new();
    private int[] locations = [];

    private RaylibProgram(RaylibRenderBackend owner, string name, Rl.Shader shader, bool owned)
    {
        Owner = owner;
        Name = name;
        Shader = shader;
        Owned = owned;
        Mvp = Rl.Raylib.GetShaderLocation(shader, "mvp");
        Model = Rl.Raylib.GetShaderLocation(shader, "matModel");
        Normal = Rl.Raylib.GetShaderLocation(shader, "matNormal");
        Texture0 = Rl.Raylib.GetShaderLocation(shader, "texture0");
    }

    public RaylibRenderBackend Owner { get; }

    public string Name { get; }

    public Rl.Shader Shader { get; }

    /// <summary>False for raylib's default program (the last fallback), which is not ours to unload.</summary>
    public bool Owned { get; }

    public int Mvp { get; }

    public int Model { get; }

    public int Normal { get; }

    public int Texture0 { get; }

    /// <summary>The camera whose frame-wide uniforms (light, fog, eye) were last set on this program.</summary>
    public int GlobalsStamp { get; set; } = -1;

    /// <summary>Compiles the shader's files; null (with one error logged by the caller) when they are missing or do not compile.</summary>
    public static RaylibProgram? Load(RaylibRenderBackend owner, Shader shader, out string? error)
    {
        error = null;
        string vertexPath = AssetDatabase.GetFullPath(shader.VertexPath);
        string fragmentPath = AssetDatabase.GetFullPath(shader.FragmentPath);
        string vertex, fragment;
        try
        {
            vertex = File.ReadAllText(vertexPath);
            fragment = File.ReadAllText(fragmentPath);
        }
        catch (IOException e)
        {
            error = $"Shader '{shader.Name}': {e.Message}";
            return null;
        }
        vertex = PlaceTexCoord3(vertex);
        Rl.Shader compiled = Rl.Raylib.LoadShaderFromMemory(vertex, fragment);
        if (compiled.Id == 0 || compiled.Id == Rl.Rlgl.GetShaderIdDefault() || !Rl.Raylib.IsShaderValid(compiled))
        {
            error = $"Shader '{shader.Name}' ('{shader.VertexPath}', '{shader.FragmentPath}') did not compile (see the GL messages above).";
            return null;
        }
        int texCoord3 = Rl.Raylib.GetShaderLocationAttrib(compiled, TexCoord3Name);
        if (texCoord3 >= 0 && texCoord3 != RaylibMesh.TexCoord3Location)
        {
            Rl.Raylib.UnloadShader(compiled);
            error = $"Shader '{shader.Name}' ('{shader.VertexPath}') puts {TexCoord3Name} at location {texCoord3}; declare it as "
                + $"'in vec3 {TexCoord3Name};' and leave its location to the engine.";
            return null;
        }
        return new RaylibProgram(owner, shader.Name, compiled, owned: true);
    }

    /// <summary>Gives a plain <c>in vec3 vertexTexCoord3;</c> declaration the location the meshes bind texture channel 3 at.</summary>
    internal static string PlaceTexCoord3(string vertexSource) =>
        TexCoord3Declaration().Replace(vertexSource, $"${{indent}}layout(location = {RaylibMesh.TexCoord3Location}) in vec3 {TexCoord3Name};", 1);

    [GeneratedRegex(@"^(?<indent>[ \t]*)in\s+vec3\s+vertexTexCoord3\s*;", RegexOptions.Multiline)]
    private static partial Regex TexCoord3Declaration();

    /// <summary>Raylib's own program, used when even the fallback shader fails.</summary>
    public static unsafe RaylibProgram Default(RaylibRenderBackend owner) =>
        new(owner, "raylib default", new Rl.Shader { Id = Rl.Rlgl.GetShaderIdDefault(), Locs = Rl.Rlgl.GetShaderLocsDefault() }, owned: false);

    /// <summary>The uniform location of a property id, or -1 when the program has no such uniform.</summary>
    public int Location(int propertyId)
    {
        if (propertyId >= locations.Length)
        {
            int old = locations.Length;
            Array.Resize(ref locations, Math.Max(propertyId + 1, old * 2));
            Array.Fill(locations, -2, old, locations.Length - old);
        }
        int location = locations[propertyId];
        if (location == -2)
            location = locations[propertyId] = Rl.Raylib.GetShaderLocation(Shader, Rendering.Shader.PropertyName(propertyId));
        return location;
    }

    /// <summary>
    /// Zeroes the uniforms the previous material set, so a value one material leaves out reads as zero (uniforms
    /// live in the program, shared by every material drawn with it).
    /// </summary>
    public void ClearMaterialValues()
    {
        for (int i = 0; i < materialValues.Count; i++)
        {
            (int location, MaterialPropertyType type) = materialValues[i];
            switch (type)
            {
                case MaterialPropertyType.Float:
                    SetFloat(location, 0f);
                    break;
                case MaterialPropertyType.Int:
                    SetInt(location, 0);
                    break;
                default:
                    SetVector4(location, Vector4.Zero);
                    break;
            }
        }
        materialValues.Clear();
    }

    /// <summary>Notes a uniform a material set (see <see cref="ClearMaterialValues"/>).</summary>
    public void MarkMaterialValue(int location, MaterialPropertyType type) => materialValues.Add((location, type));

    public unsafe void SetFloat(int location, float value)
    {
        if (location >= 0)
            Rl.Rlgl.SetUniform(location, &value, (int)Rl.ShaderUniformDataType.Float, 1);
    }

    public unsafe void SetInt(int location, int value)
    {
        if (location >= 0)
            Rl.Rlgl.SetUniform(location, &value, (int)Rl.ShaderUniformDataType.Int, 1);
    }

    public unsafe void SetVector3(int location, Vector3 value)
    {
        if (location >= 0)
            Rl.Rlgl.SetUniform(location, &value, (int)Rl.ShaderUniformDataType.Vec3, 1);
    }

    public unsafe void SetVector4(int location, Vector4 value)
    {
        if (location >= 0)
            Rl.Rlgl.SetUniform(location, &value, (int)Rl.ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>Sets a matrix given as a System.Numerics row-vector matrix (transposed here for GL).</summary>
    public void SetMatrix(int location, in Matrix4x4 rowVectorMatrix)
    {
        if (location >= 0)
            Rl.Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(rowVectorMatrix));
    }

    public void Unload()
    {
        if (Owned && Shader.Id != 0)
            Rl.Raylib.UnloadShader(Shader);
    }
}
