using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// Gives the <see cref="MeshFilter"/> on its object (added if missing) a generated shape on Awake, so scene files
/// can describe simple geometry: <c>"shape"</c> is "Box", "Sphere", "Cylinder", "Capsule", "Plane", "Wedge" or
/// "Torus"; <c>"size"</c> [x, y, z] is the shape's bounding size in metres (round shapes: x is the diameter;
/// plane: x by z; torus: x the outer diameter, y the tube thickness); <c>"cellSize"</c> (Box only, metres) splits
/// each face into cells no larger than that, for surfaces that are dented at run time. Objects built from a file and
/// copies made with <see cref="EngineObject.Instantiate{T}(T, Transform?, bool)"/> have their mesh as soon as their
/// fields are set, before any Awake (so a component on a parent object can prepare it in its own Awake); one added
/// in code gets it on Awake. Call <see cref="Rebuild"/> after changing the fields at run time.
/// <para>Ownership: on an object instanced from an object template (and on copies of such an object made with
/// <see cref="EngineObject.Instantiate{T}(T, Transform?, bool)"/>) the mesh is the template's generated mesh for this
/// shape, size and cell size, shared by all of them: generated once, so per-mesh preparation done on it holds for
/// every copy, and destroyed when the last component using it goes. Anywhere else, and after <see cref="Rebuild"/>,
/// the mesh is this component's own, destroyed with it. Code that changes the vertices takes
/// <see cref="MeshFilter.Mesh"/> (a copy per filter), never the shared mesh.</para>
/// </summary>
public sealed class PrimitiveMesh : Behaviour
{
    private string shape = "Box";
    private Vector3 size = Vector3.One;
    private float cellSize;
    [NonSerialized]
    private Mesh? mesh;
    [NonSerialized]
    private PrimitiveMeshCache? templateMeshes;
    [NonSerialized]
    private bool meshShared;

    public string Shape
    {
        get => shape;
        set => shape = value;
    }

    public Vector3 Size
    {
        get => size;
        set => size = value;
    }

    /// <summary>Largest cell of a box's faces in metres; 0 makes one quad per face.</summary>
    public float CellSize
    {
        get => cellSize;
        set => cellSize = value;
    }

    /// <summary>The mesh made or taken from the template (none before Awake); see the ownership note above.</summary>
    public Mesh? Mesh => mesh;

    /// <summary>Whether <see cref="Mesh"/> is the template's shared mesh.</summary>
    public bool IsMeshShared => meshShared;

    /// <summary>The generated meshes of the template this component was instanced from; set before Awake.</summary>
    internal PrimitiveMeshCache? TemplateMeshes
    {
        get => templateMeshes;
        set => templateMeshes = value;
    }

    /// <summary>
    /// Makes a mesh of this component's own from <see cref="Shape"/> and <see cref="Size"/> and hands it to the
    /// filter (a shared template mesh is let go, not changed).
    /// </summary>
    public void Rebuild() => Use(Primitives.Create(shape, size, cellSize), shared: false);

    /// <summary>Gives the filter its mesh now unless it has one: the template's shared mesh, else one of its own.</summary>
    internal void Build()
    {
        if (mesh is not null)
            return;
        try
        {
            if (templateMeshes is not null)
                Use(templateMeshes.Acquire(shape, size, cellSize), shared: true);
            else
                Rebuild();
        }
        catch (ArgumentException e)
        {
            Log.Error($"{GameObject.Path}: {e.Message}");
        }
    }

    protected override void Awake() => Build();

    internal override void CopiedFrom(Component original)
    {
        templateMeshes = ((PrimitiveMesh)original).templateMeshes;
        Build();
    }

    internal override void OnRemoved()
    {
        base.OnRemoved();
        LetGo();
    }

    private void Use(Mesh made, bool shared)
    {
        MeshFilter filter = GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        LetGo();
        mesh = made;
        meshShared = shared;
        filter.SharedMesh = made;
    }

    private void LetGo()
    {
        if (mesh is null)
            return;
        if (meshShared)
            templateMeshes!.Release(mesh);
        else
            DestroyImmediate(mesh);
        mesh = null;
        meshShared = false;
    }
}
