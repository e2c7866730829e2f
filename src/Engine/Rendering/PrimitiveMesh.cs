using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// Gives the <see cref="MeshFilter"/> on its object (added if missing) a generated shape on Awake, so scene files
/// can describe simple geometry: <c>"shape"</c> is "Box", "Sphere", "Cylinder", "Capsule", "Plane", "Wedge" or
/// "Torus"; <c>"size"</c> [x, y, z] is the shape's bounding size in metres (round shapes: x is the diameter;
/// plane: x by z; torus: x the outer diameter, y the tube thickness); <c>"cellSize"</c> (Box only, metres) splits
/// each face into cells no larger than that, for surfaces that are dented at run time. The mesh is owned and
/// destroyed with this component. Call <see cref="Rebuild"/> after changing the fields at run time.
/// </summary>
public sealed class PrimitiveMesh : Behaviour
{
    private string shape = "Box";
    private Vector3 size = Vector3.One;
    private float cellSize;
    [NonSerialized]
    private Mesh? mesh;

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

    /// <summary>The mesh made (none before Awake).</summary>
    public Mesh? Mesh => mesh;

    /// <summary>Makes the mesh again from <see cref="Shape"/> and <see cref="Size"/> and hands it to the filter.</summary>
    public void Rebuild()
    {
        Mesh made = Primitives.Create(shape, size, cellSize);
        MeshFilter filter = GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        DestroyImmediate(mesh);
        mesh = made;
        filter.SharedMesh = made;
    }

    protected override void Awake()
    {
        try
        {
            Rebuild();
        }
        catch (ArgumentException e)
        {
            Log.Error($"{GameObject.Path}: {e.Message}");
        }
    }

    internal override void OnRemoved()
    {
        base.OnRemoved();
        DestroyImmediate(mesh);
        mesh = null;
    }
}
