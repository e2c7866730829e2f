/*
 * Checks that meshes generated for a template's primitives are shared by its instances and their
 * copies, and live until the last user is destroyed. The constructor starts a headless host and
 * writes a two-object part template; the tests instantiate it and compare meshes by reference
 * through MeshOf. MeshPreparationProbe sits on the template's root and records which meshes are
 * present when it wakes.
 */
using System.Numerics;
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Rendering;
using Xunit;

namespace CrashCourse.Engine.Tests.Assets;

[Collection(HostCollection.Name)]
public sealed class TemplateMeshSharingTests : IDisposable
{
    private const string PartPath = "Merge/Wheel_1.prefab.json";

    private readonly HeadlessHost host;
    private readonly TempAssetRoot root;

    /// <summary>
    /// The static reset has to come first, because a later one would make the asset database forget
    /// the root that TempAssetRoot sets.
    /// </summary>
    public TemplateMeshSharingTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
        host = new HeadlessHost();
        root = new TempAssetRoot();
        // The probe is listed ahead of PrimitiveMesh and on the parent of the hub, so it can only
        // see both meshes if they are assigned before any waking starts.
        root.Write(PartPath, """
            {"objects": [
              {"id": "part", "components": [
                {"type": "MeshPreparationProbe"},
                {"type": "PrimitiveMesh", "fields": {"shape": "Cylinder", "size": [1, 0.4, 1]}}, {"type": "MeshRenderer"}]},
              {"id": "hub", "parent": "part", "components": [
                {"type": "PrimitiveMesh", "fields": {"shape": "Box", "size": [0.3, 0.5, 0.3]}}, {"type": "MeshRenderer"}]}
            ]}
            """);
    }

    public void Dispose()
    {
        host.Dispose();
        root.Dispose();
    }

    [Fact]
    public void Instances_and_copies_of_a_template_share_each_generated_mesh_and_the_last_user_destroys_it()
    {
        var template = AssetDatabase.Load<ObjectTemplate>(PartPath);
        GameObject first = template.Instantiate(SceneManager.ActiveScene);
        GameObject second = template.Instantiate(SceneManager.ActiveScene);
        // A pool's template copy that never woke, then copies made from it under an active parent.
        var sleeping = new GameObject("Pool template");
        // Must happen before the instantiation below, or the pooled object would wake under an
        // active parent.
        sleeping.SetActive(false);
        GameObject pooled = template.Instantiate(SceneManager.ActiveScene, sleeping.Transform);
        GameObject copy = EngineObject.Instantiate(pooled, first.Transform.Parent);
        GameObject copyOfCopy = EngineObject.Instantiate(copy);
        Mesh wheel = MeshOf(first), hub = MeshOf(first.Transform.GetChild(0).GameObject);

        // Read from the PrimitiveMesh here and from the MeshFilter in the loop, so both must lead
        // to the same mesh even on an object that never woke.
        Assert.Same(wheel, pooled.GetComponent<PrimitiveMesh>()!.Mesh);
        foreach (GameObject part in (GameObject[])[second, pooled, copy, copyOfCopy])
        {
            Assert.Same(wheel, MeshOf(part));
            Assert.Same(hub, MeshOf(part.Transform.GetChild(0).GameObject));
            Assert.True(part.GetComponent<PrimitiveMesh>()!.IsMeshShared);
        }
        Assert.NotSame(wheel, hub);
        // Five trees of two primitives make ten users, but the template keeps just two meshes, one
        // for the wheel shape and one for the hub.
        Assert.Equal(2, template.PrimitiveMeshes.Count);
        // A component on the root that wakes before its children already finds every mesh in place.
        foreach (GameObject part in (GameObject[])[first, second, copy, copyOfCopy])
            Assert.Equal([wheel, hub], part.GetComponent<MeshPreparationProbe>()!.SeenOnAwake);

        // Preparation on the shared mesh reaches every copy; a dent stays on its own filter's copy.
        wheel.SetUv3(new Vector3[wheel.VertexCount]);
        // The data was set on the wheel mesh and is read through the copy of a copy, which works
        // only while both hold the same object.
        Assert.Equal(wheel.VertexCount, MeshOf(copyOfCopy).Uv3.Length);
        MeshFilter dented = second.GetComponent<MeshFilter>()!;
        // Reading Mesh instead of SharedMesh gives this filter its own copy. It is read after
        // SetUv3 so that the copy carries the Uv3 data checked below.
        Mesh own = dented.Mesh!;
        // A new array is all zeros, so every vertex collapses to the origin; the shared wheel's
        // first vertex must still be non-zero afterwards.
        own.SetVertices(new Vector3[own.VertexCount]);
        Assert.NotSame(wheel, own);
        Assert.NotEqual(Vector3.Zero, wheel.Vertices[0]);
        Assert.Equal(own.VertexCount, own.Uv3.Length);

        // A rebuild gives that one component a mesh of its own and leaves the shared one alone.
        PrimitiveMesh rebuilt = copy.GetComponent<PrimitiveMesh>()!;
        rebuilt.Rebuild();
        Assert.False(rebuilt.IsMeshShared);
        Assert.NotSame(wheel, MeshOf(copy));

        // After this loop copyOfCopy is the only user left, so the shared wheel must survive while
        // the dented filter's own copy goes with its object.
        foreach (GameObject part in (GameObject[])[first, second, copy, pooled, sleeping])
            EngineObject.DestroyImmediate(part);
        Assert.False(wheel.IsDestroyed);
        Assert.True(own.IsDestroyed);
        EngineObject.DestroyImmediate(copyOfCopy);
        Assert.True(wheel.IsDestroyed);
        Assert.True(hub.IsDestroyed);
        // With the last user gone the template drops both entries, so the next instance has to
        // generate a new mesh instead of receiving a destroyed one.
        Assert.Equal(0, template.PrimitiveMeshes.Count);

        // A later instance generates the mesh again.
        Mesh again = MeshOf(template.Instantiate(SceneManager.ActiveScene));
        Assert.False(again.IsDestroyed);
        Assert.NotSame(wheel, again);
    }

    [Fact]
    public void An_override_of_the_shape_gets_its_own_mesh_and_primitives_outside_templates_stay_their_own()
    {
        // Three dollar signs keep the single and double braces of the JSON literal; only
        // {{{PartPath}}} is filled in.
        root.Write("Scene/Garage.scene.json", $$$"""
            {"objects": [
              {"id": "a", "template": "{{{PartPath}}}"},
              {"id": "b", "template": "{{{PartPath}}}"},
              {"id": "big", "template": "{{{PartPath}}}",
               "overrides": [{"object": "part", "component": "PrimitiveMesh", "field": "size", "value": [2, 0.4, 2]}]},
              {"id": "loose", "components": [{"type": "PrimitiveMesh", "fields": {"shape": "Box"}}]}
            ]}
            """);

        AssetDatabase.Load<SceneAsset>("Scene/Garage.scene.json").InstantiateInto(SceneManager.ActiveScene);

        var all = new List<GameObject>();
        SceneManager.ActiveScene.GetRootGameObjects(all);
        // Instance roots are named after the template's root id, part, so the scene ids a, b and
        // big do not appear as names. The order is that of the file: index 2 is big and index 3 is
        // loose.
        GameObject[] roots = all.Where(o => o.Name is "part" or "loose").ToArray();
        Assert.Equal(4, roots.Length);
        Assert.Same(MeshOf(roots[0]), MeshOf(roots[1]));
        Assert.NotSame(MeshOf(roots[0]), MeshOf(roots[2]));
        // The overridden width of 2 must reach the geometry itself, not just the field.
        Assert.Equal(2f, MeshOf(roots[2]).Bounds.Size.X, 4);
        GameObject loose = roots[3];
        Assert.False(loose.GetComponent<PrimitiveMesh>()!.IsMeshShared);
        Assert.NotSame(MeshOf(loose), MeshOf(EngineObject.Instantiate(loose)));
    }

    /// <summary>
    /// Goes through SharedMesh because reading Mesh would give the filter a copy and so undo the
    /// sharing being tested.
    /// </summary>
    private static Mesh MeshOf(GameObject obj) => obj.GetComponent<MeshFilter>()!.SharedMesh!;
}

/// <summary>Notes the meshes of its object's tree when it wakes, as an outline preparation would read them.</summary>
public sealed class MeshPreparationProbe : Behaviour
{
    /// <summary>
    /// Scratch list for the query in Awake; it holds nothing worth serializing.
    /// </summary>
    [NonSerialized]
    private readonly List<MeshFilter> filters = new();

    public List<Mesh?> SeenOnAwake { get; } = new();

    /// <summary>
    /// Appends the meshes of the object and its children, inactive ones included. A null entry
    /// would mean a mesh was not ready yet, and a second Awake would double the list, so the
    /// expected pair rules out both.
    /// </summary>
    protected override void Awake()
    {
        GetComponentsInChildren(filters, includeInactive: true);
        foreach (MeshFilter filter in filters)
            SeenOnAwake.Add(filter.SharedMesh);
    }
}
