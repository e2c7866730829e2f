/*
 * Entries fill the front of one array in the order their ids were first set, and Count marks where
 * the live ones end. Lookups go through IndexOf, a linear scan, and Set uses it to keep each id
 * unique.
 */
using System.Numerics;

namespace CrashCourse.Engine.Rendering;

/// <summary>The property storage behind materials and property blocks: a small array searched by id.</summary>
internal sealed class MaterialPropertyList
{
    private MaterialProperty[] items = new MaterialProperty[4];

    public int Count { get; private set; }

    public ReadOnlySpan<MaterialProperty> Items => items.AsSpan(0, Count);

    public int IndexOf(int id)
    {
        for (int i = 0; i < Count; i++)
        {
            if (items[i].Id == id)
                return i;
        }
        return -1;
    }

    public bool TryGet(int id, out MaterialProperty property)
    {
        int index = IndexOf(id);
        property = index >= 0 ? items[index] : default;
        return index >= 0;
    }

    public void Set(int id, MaterialPropertyType type, Vector4 value, Texture2D? texture)
    {
        var property = new MaterialProperty(id, type, value, texture);
        int index = IndexOf(id);
        // Replaces the whole entry, type included, in its old position.
        if (index >= 0)
        {
            items[index] = property;
            return;
        }
        // Doubles when full: the fifth distinct id grows the array from 4 to 8.
        if (Count == items.Length)
            Array.Resize(ref items, items.Length * 2);
        items[Count++] = property;
    }

    public void CopyFrom(MaterialPropertyList source)
    {
        // Old entries need not survive, as the copy overwrites them; textures are shared by
        // reference.
        if (items.Length < source.Count)
            items = new MaterialProperty[source.items.Length];
        Array.Copy(source.items, items, source.Count);
        Count = source.Count;
    }

    public void Clear()
    {
        // Drops the texture references but keeps the array for reuse.
        Array.Clear(items, 0, Count);
        Count = 0;
    }

    public float GetFloat(int id) => TryGet(id, out var p) ? p.Value.X : 0f;

    public int GetInt(int id) => TryGet(id, out var p) ? (int)p.Value.X : 0;

    /// <summary>
    /// A property set as float 2 reads here as (2, 0, 0, 0).
    /// </summary>
    public Vector4 GetVector(int id) => TryGet(id, out var p) ? p.Value : Vector4.Zero;

    public Texture2D? GetTexture(int id) => TryGet(id, out var p) ? p.Texture : null;
}
