using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// The base of everything drawn. While enabled on an object active in the hierarchy it is in the pipeline's list
/// (<see cref="Active"/>); subclasses that override <see cref="OnEnable"/>/<see cref="OnDisable"/> must call the
/// base. Materials: <see cref="SharedMaterials"/> are used as given (shared); reading
/// <see cref="Material"/>/<see cref="Materials"/> makes copies owned by this renderer (destroyed with it) and puts
/// them in place of the shared ones. Scene files set the fields <c>materials</c>, <c>sortingOrder</c>,
/// <c>castShadows</c>.
/// </summary>
public abstract class Renderer : Behaviour
{
    private static readonly List<Renderer> ActiveRenderers = [];

    private Material?[] materials = [];
    private int sortingOrder;
    private bool castShadows = true;
    [NonSerialized]
    private List<Material>? ownedMaterials;
    [NonSerialized]
    private MaterialPropertyBlock? propertyBlock;

    static Renderer()
    {
        StaticResets.Register(nameof(Renderer), ActiveRenderers.Clear);
    }

    /// <summary>Every enabled renderer on an active object, in enable order. The pipeline's list; do not edit.</summary>
    internal static List<Renderer> Active => ActiveRenderers;

    /// <summary>The first material (null when none). Setting replaces the first entry, keeping any others.</summary>
    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (materials.Length == 0)
                materials = new Material?[1];
            materials[0] = value;
        }
    }

    /// <summary>
    /// This renderer's own copy of the first material, made on first read from the shared one (or a white "Lit" when
    /// none) and used from then on; destroyed with the renderer. Setting is <see cref="SharedMaterial"/>.
    /// </summary>
    public Material Material
    {
        get
        {
            if (materials.Length == 0)
                materials = new Material?[1];
            return materials[0] = Instance(materials[0]);
        }
        set => SharedMaterial = value;
    }

    /// <summary>The material list (one per sub-mesh), as a copy of the array; setting copies the array in.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])materials.Clone();
        set => materials = value is null ? [] : (Material?[])value.Clone();
    }

    /// <summary>Like <see cref="Material"/> for the whole list: every entry becomes this renderer's own copy.</summary>
    public Material[] Materials
    {
        get
        {
            var result = new Material[materials.Length];
            for (int i = 0; i < materials.Length; i++)
                result[i] = (Material)(materials[i] = Instance(materials[i]));
            return result;
        }
        set => SharedMaterials = value;
    }

    /// <summary>How many materials are set.</summary>
    public int MaterialCount => materials.Length;

    /// <summary>Later draws over earlier ones within the transparent pass (and sprites and particles).</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>A blob shadow is drawn under <see cref="Bounds"/>.</summary>
    public bool CastShadows
    {
        get => castShadows;
        set => castShadows = value;
    }

    /// <summary>The world-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Some camera drew it in the last rendered frame (set by the pipeline).</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>The object's layer (cameras draw the layers in their culling mask).</summary>
    public int Layer => GameObject.Layer;

    /// <summary>The block applied to every draw, or none.</summary>
    internal MaterialPropertyBlock? PropertyBlock => propertyBlock is { IsEmpty: false } ? propertyBlock : null;

    /// <summary>The material of sub-mesh <paramref name="index"/> without making a copy (none past the list).</summary>
    internal Material? MaterialAt(int index) => (uint)index < (uint)materials.Length ? materials[index] : null;

    /// <summary>Copies the block's values into this renderer (none clears them); applied from the next draw.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null || block.IsEmpty)
        {
            propertyBlock?.Clear();
            return;
        }
        propertyBlock ??= new MaterialPropertyBlock();
        propertyBlock.List.CopyFrom(block.List);
    }

    /// <summary>Copies this renderer's block values into <paramref name="block"/> (empty when none was set).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        if (propertyBlock is null)
            block.Clear();
        else
            block.List.CopyFrom(propertyBlock.List);
    }

    /// <summary>Submits this renderer's draws for the camera being drawn.</summary>
    internal abstract void Render(RenderContext context);

    protected override void OnEnable() => ActiveRenderers.Add(this);

    protected override void OnDisable()
    {
        ActiveRenderers.Remove(this);
        IsVisible = false;
    }

    internal override void OnRemoved()
    {
        base.OnRemoved();
        if (ownedMaterials is null)
            return;
        for (int i = 0; i < ownedMaterials.Count; i++)
            DestroyImmediate(ownedMaterials[i]);
        ownedMaterials.Clear();
    }

    private Material Instance(Material? material)
    {
        if (material is not null && ownedMaterials is not null && ownedMaterials.Contains(material))
            return material;
        Material copy = material is null || material.IsDestroyed
            ? new Material(Shader.Find("Lit")) { Name = "Default (Instance)" }
            : new Material(material) { Name = material.Name + " (Instance)" };
        (ownedMaterials ??= []).Add(copy);
        return copy;
    }
}
