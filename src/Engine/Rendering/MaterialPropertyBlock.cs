/*
 * Each named overload turns its name into an id through Shader.PropertyToID and then works as the
 * id overload does, so both reach the same entry. Setters pack the value into a Vector4 or a
 * texture reference and store it with a type tag in one MaterialPropertyList. Getters read that
 * list back without comparing the tag.
 */
using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// Per-draw overrides of material properties, applied on top of the material without copying it (a renderer copies
/// the block's values when it is set). Missing values read as zero / none.
/// </summary>
public sealed class MaterialPropertyBlock
{
    internal MaterialPropertyList List { get; } = new();

    /// <summary>
    /// Counts entries, not values: a property set to zero or to a null texture still makes the
    /// block non-empty until Clear.
    /// </summary>
    public bool IsEmpty => List.Count == 0;

    /// <summary>
    /// A view of the list's current array, not a copy; a later Set may move the list to a larger
    /// array, so take it afresh after changes.
    /// </summary>
    internal ReadOnlySpan<MaterialProperty> Properties => List.Items;

    public void Clear() => List.Clear();

    public bool HasProperty(string name) => List.IndexOf(Shader.PropertyToID(name)) >= 0;

    public bool HasProperty(int id) => List.IndexOf(id) >= 0;

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);

    public void SetFloat(int id, float value) => List.Set(id, MaterialPropertyType.Float, new Vector4(value, 0f, 0f, 0f), null);

    public void SetInt(string name, int value) => SetInt(Shader.PropertyToID(name), value);

    /// <summary>
    /// The int is held as a float, exact for magnitudes up to 16,777,216.
    /// </summary>
    public void SetInt(int id, int value) => List.Set(id, MaterialPropertyType.Int, new Vector4(value, 0f, 0f, 0f), null);

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);

    public void SetColor(int id, Color value) => List.Set(id, MaterialPropertyType.Color, value.ToVector4(), null);

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);

    public void SetVector(int id, Vector4 value) => List.Set(id, MaterialPropertyType.Vector, value, null);

    public void SetTexture(string name, Texture2D? value) => SetTexture(Shader.PropertyToID(name), value);

    /// <summary>
    /// A null texture is stored as an entry, so HasProperty then returns true although GetTexture
    /// returns null.
    /// </summary>
    public void SetTexture(int id, Texture2D? value) => List.Set(id, MaterialPropertyType.Texture, Vector4.Zero, value);

    public float GetFloat(string name) => List.GetFloat(Shader.PropertyToID(name));

    public float GetFloat(int id) => List.GetFloat(id);

    public int GetInt(string name) => List.GetInt(Shader.PropertyToID(name));

    public int GetInt(int id) => List.GetInt(id);

    public Color GetColor(string name) => Color.FromVector4(List.GetVector(Shader.PropertyToID(name)));

    public Color GetColor(int id) => Color.FromVector4(List.GetVector(id));

    public Vector4 GetVector(string name) => List.GetVector(Shader.PropertyToID(name));

    public Vector4 GetVector(int id) => List.GetVector(id);

    public Texture2D? GetTexture(string name) => List.GetTexture(Shader.PropertyToID(name));

    public Texture2D? GetTexture(int id) => List.GetTexture(id);
}
