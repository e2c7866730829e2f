using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// A shader with named values ("_BaseColor", "_MainTex", "_MainTex_ST", …). Shared between every renderer that
/// uses it: a change shows on all of them from the next draw (take <see cref="Renderer.Material"/> for a copy of one's
/// own). Missing values read as zero / none; a new material has "_BaseColor" white and "_MainTex_ST" (1, 1, 0, 0).
/// Loaded from ".mat" JSON files (see <see cref="MaterialLoader"/>).
/// </summary>
public sealed class Material : EngineObject
{
    /// <summary>The queue of ordinary opaque geometry.</summary>
    public const int GeometryQueue = 2000;

    /// <summary>The usual queue of alpha-blended geometry.</summary>
    public const int TransparentQueue = 3000;

    internal static readonly int BaseColorId = Shader.PropertyToID("_BaseColor");
    internal static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    internal static readonly int MainTexStId = Shader.PropertyToID("_MainTex_ST");

    private readonly MaterialPropertyList properties = new();
    private Shader shader;

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        this.shader = shader;
        Name = shader.Name;
        properties.Set(BaseColorId, MaterialPropertyType.Color, Vector4.One, null);
        properties.Set(MainTexStId, MaterialPropertyType.Vector, new Vector4(1f, 1f, 0f, 0f), null);
    }

    /// <summary>An independent copy of <paramref name="source"/>: shader, values and flags.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        Name = source.Name;
        properties.CopyFrom(source.properties);
        Transparent = source.Transparent;
        RenderQueue = source.RenderQueue;
        Cull = source.Cull;
        Blend = source.Blend;
    }

    public Shader Shader
    {
        get => shader;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            shader = value;
            Version++;
        }
    }

    /// <summary>"_BaseColor": multiplies the texture and vertex colours.</summary>
    public Color Color
    {
        get => GetColor(BaseColorId);
        set => SetColor(BaseColorId, value);
    }

    /// <summary>"_MainTex"; none draws as white.</summary>
    public Texture2D? MainTexture
    {
        get => GetTexture(MainTexId);
        set => SetTexture(MainTexId, value);
    }

    /// <summary>"_MainTex_ST": UV scale in XY, offset in ZW.</summary>
    public Vector4 MainTextureScaleOffset
    {
        get => GetVector(MainTexStId);
        set => SetVector(MainTexStId, value);
    }

    /// <summary>Alpha-blended, drawn after the opaque pass, back to front, without depth writes.</summary>
    public bool Transparent { get; set; }

    /// <summary>Draw order key: lower first within its pass (2000 geometry, 3000 transparent by custom).</summary>
    public int RenderQueue { get; set; } = GeometryQueue;

    /// <summary>Which faces are left out (back faces by default).</summary>
    public CullMode Cull { get; set; }

    /// <summary>Both faces drawn: <see cref="Cull"/> is <see cref="CullMode.Off"/>. Setting false culls back faces.</summary>
    public bool DoubleSided
    {
        get => Cull == CullMode.Off;
        set => Cull = value ? CullMode.Off : CullMode.Back;
    }

    /// <summary>
    /// How the colour meets the target. <see cref="BlendMode.Additive"/> materials draw in the transparent pass
    /// whatever <see cref="Transparent"/> says.
    /// </summary>
    public BlendMode Blend { get; set; }

    /// <summary>Drawn in the transparent pass: <see cref="Transparent"/> or additive.</summary>
    internal bool DrawsTransparent => Transparent || Blend == BlendMode.Additive;

    /// <summary>Bumped when the shader or any value changes.</summary>
    internal int Version { get; private set; }

    /// <summary>Every value, for the backend to set uniforms from (no allocation).</summary>
    internal ReadOnlySpan<MaterialProperty> Properties => properties.Items;

    public bool HasProperty(string name) => properties.IndexOf(Shader.PropertyToID(name)) >= 0;

    public bool HasProperty(int id) => properties.IndexOf(id) >= 0;

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);

    public void SetFloat(int id, float value) => Set(id, MaterialPropertyType.Float, new Vector4(value, 0f, 0f, 0f), null);

    public void SetInt(string name, int value) => SetInt(Shader.PropertyToID(name), value);

    public void SetInt(int id, int value) => Set(id, MaterialPropertyType.Int, new Vector4(value, 0f, 0f, 0f), null);

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);

    public void SetColor(int id, Color value) => Set(id, MaterialPropertyType.Color, value.ToVector4(), null);

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);

    public void SetVector(int id, Vector4 value) => Set(id, MaterialPropertyType.Vector, value, null);

    public void SetTexture(string name, Texture2D? value) => SetTexture(Shader.PropertyToID(name), value);

    public void SetTexture(int id, Texture2D? value) => Set(id, MaterialPropertyType.Texture, Vector4.Zero, value);

    public float GetFloat(string name) => properties.GetFloat(Shader.PropertyToID(name));

    public float GetFloat(int id) => properties.GetFloat(id);

    public int GetInt(string name) => properties.GetInt(Shader.PropertyToID(name));

    public int GetInt(int id) => properties.GetInt(id);

    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    public Color GetColor(int id) => Color.FromVector4(properties.GetVector(id));

    public Vector4 GetVector(string name) => properties.GetVector(Shader.PropertyToID(name));

    public Vector4 GetVector(int id) => properties.GetVector(id);

    public Texture2D? GetTexture(string name) => properties.GetTexture(Shader.PropertyToID(name));

    public Texture2D? GetTexture(int id) => properties.GetTexture(id);

    /// <summary>Copies every value and flag of <paramref name="source"/> into this material (its shader too).</summary>
    public void CopyPropertiesFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        properties.CopyFrom(source.properties);
        Transparent = source.Transparent;
        RenderQueue = source.RenderQueue;
        Cull = source.Cull;
        Blend = source.Blend;
        Version++;
    }

    internal override void DestroyNow() => IsDestroyed = true;

    private void Set(int id, MaterialPropertyType type, Vector4 value, Texture2D? texture)
    {
        properties.Set(id, type, value, texture);
        Version++;
    }
}
