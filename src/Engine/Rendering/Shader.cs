using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// A GLSL 330 program named by its source files. Built-ins: "Lit" (directional light, ambient, fog), "Unlit",
/// "Sky" (gradient) and "Blit" (full-screen copy), with files under <c>Shader/Engine/</c>. A file shader
/// "Shader/X" is <c>Shader/X.vs</c> + <c>Shader/X.fs</c> under the asset root. One instance per name until the next
/// static reset (the backend keeps its compiled program in <see cref="BackendData"/>).
/// </summary>
public sealed class Shader
{
    /// <summary>The root-relative folder of the built-in shaders' files.</summary>
    public const string BuiltinFolder = "Shader/Engine/";

    private static readonly string[] BuiltinNames = ["Lit", "Unlit", "Sky", "Blit"];
    private static readonly Dictionary<string, Shader> Cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> PropertyIds = new(StringComparer.Ordinal);
    private static readonly List<string> PropertyNames = [];

    static Shader()
    {
        StaticResets.Register(nameof(Shader), Cache.Clear);
    }

    private Shader(string name, string vertexPath, string fragmentPath, bool isBuiltin)
    {
        Name = name;
        VertexPath = vertexPath;
        FragmentPath = fragmentPath;
        IsBuiltin = isBuiltin;
    }

    public string Name { get; }

    /// <summary>Root-relative path of the vertex stage ("Shader/UI/UIGray.vs").</summary>
    public string VertexPath { get; }

    /// <summary>Root-relative path of the fragment stage.</summary>
    public string FragmentPath { get; }

    /// <summary>One of the engine's own shaders ("Lit", "Unlit", "Sky", "Blit").</summary>
    public bool IsBuiltin { get; }

    /// <summary>The backend's compiled program; reset with the shader cache.</summary>
    internal object? BackendData { get; set; }

    /// <summary>
    /// The shader of <paramref name="name"/>: a built-in name or "Shader/…" (its .vs and .fs must exist under the
    /// asset root). Anything else, or a missing file, throws <see cref="ArgumentException"/> naming it.
    /// </summary>
    public static Shader Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Cache.TryGetValue(name, out Shader? cached))
            return cached;
        Shader shader;
        if (Array.IndexOf(BuiltinNames, name) >= 0)
        {
            shader = new Shader(name, BuiltinFolder + name + ".vs", BuiltinFolder + name + ".fs", isBuiltin: true);
        }
        else if (name.StartsWith("Shader/", StringComparison.Ordinal) && name.Length > "Shader/".Length)
        {
            shader = new Shader(name, name + ".vs", name + ".fs", isBuiltin: false);
            foreach (string path in (ReadOnlySpan<string>)[shader.VertexPath, shader.FragmentPath])
            {
                if (!Assets.AssetDatabase.Exists(path))
                    throw new ArgumentException($"Shader '{name}': its file '{path}' does not exist under the asset root.", nameof(name));
            }
        }
        else
        {
            throw new ArgumentException(
                $"Unknown shader '{name}': expected one of Lit, Unlit, Sky, Blit or \"Shader/<path>\" naming a .vs/.fs pair.", nameof(name));
        }
        Cache[name] = shader;
        return shader;
    }

    /// <summary>A small number for a property name, the same for the whole process; faster than names in hot code.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!PropertyIds.TryGetValue(name, out int id))
        {
            id = PropertyNames.Count;
            PropertyIds.Add(name, id);
            PropertyNames.Add(name);
        }
        return id;
    }

    /// <summary>The name behind an id from <see cref="PropertyToID"/> (the backend looks uniforms up by name).</summary>
    internal static string PropertyName(int id) => PropertyNames[id];

    /// <summary>The name behind an id from <see cref="PropertyToID"/>, or none for an id never handed out.</summary>
    public static string? PropertyNameOf(int id) => id >= 0 && id < PropertyNames.Count ? PropertyNames[id] : null;

    public override string ToString() => Name;
}
