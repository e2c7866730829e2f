/*
 * Exercises materials from file to renderer: parsing and refusing material files, copying,
 * property blocks, per-component instances, the list of active renderers, and the templates and
 * sprites that load through the same asset database. The constructor resets the engine statics,
 * makes a temporary asset root and fills it with one texture and one stub shader, which the
 * loading tests refer to by relative path. Each test then writes the further files it needs, loads
 * them through AssetDatabase and checks the result. Dispose resets the statics again and disposes
 * the root.
 */
using System.Numerics;
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.Tests.Assets;
using Xunit;

namespace CrashCourse.Engine.Tests.Rendering;

/// <summary>
/// xUnit runs classes of one collection one after another, so tests that reset or fill the engine
/// statics do not overlap with others in this collection.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class MaterialTests : IDisposable
{
    /// <summary>
    /// Owned by this instance. xUnit builds a new instance for each test case, so files written by
    /// one case are not in the root of the next.
    /// </summary>
    private readonly TempAssetRoot root;

    public MaterialTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
        root = new TempAssetRoot();
        // 2×2, top row red and green, bottom row blue and white.
        WriteBytes("Texture/Checker.png", TestPng.Encode(2, 2, (x, y) => y == 0
            ? (x == 0 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)255, (byte)0, (byte)255))
            : (x == 0 ? ((byte)0, (byte)0, (byte)255, (byte)255) : ((byte)255, (byte)255, (byte)255, (byte)128))));
        // A version line is enough here, because the tests load materials and check paths but do
        // not compile these sources.
        root.Write("Shader/UI/UIGray.vs", "#version 330\n");
        root.Write("Shader/UI/UIGray.fs", "#version 330\n");
    }

    public void Dispose()
    {
        StaticResets.ResetAll();
        root.Dispose();
    }

    [Fact]
    public void A_material_file_sets_shader_flags_and_every_kind_of_property()
    {
        root.Write("Material/Glass.mat", """
            {
              "shader": "Shader/UI/UIGray", "transparent": true, "doubleSided": true,
              "properties": {
                "_BaseColor": "#FF000080", "_RimColor": [0, 1, 0], "_BlurWidth": 1.5,
                "_Offset": [1, 2, 3, 4], "_MainTex": "Texture/Checker.png", "_Mask": "asset:Texture/Checker.png"
              }
            }
            """);

        var material = AssetDatabase.Load<Material>("Material/Glass.mat");

        // The material takes its name from the file name without folder or extension, and the
        // fragment path is the shader name plus .fs.
        Assert.Equal(("Glass", "Shader/UI/UIGray", "Shader/UI/UIGray.fs"), (material.Name, material.Shader.Name, material.Shader.FragmentPath));
        // The file sets no renderQueue, so the transparent flag alone has to move the material to
        // the transparent queue.
        Assert.Equal((true, true, Material.TransparentQueue), (material.Transparent, material.DoubleSided, material.RenderQueue));
        // The fourth hex pair is alpha: 80 is 128 of 255, about 0.502.
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), material.Color);
        // A colour given as three numbers gets alpha 1.
        Assert.Equal(new Color(0f, 1f, 0f, 1f), material.GetColor("_RimColor"));
        // The file sets this by name and the test reads it by id, so both must lead to the same
        // entry.
        Assert.Equal(1.5f, material.GetFloat(Shader.PropertyToID("_BlurWidth")));
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), material.GetVector("_Offset"));
        // The file gives no scale or offset, so this is the default: scale 1, 1 and offset 0, 0.
        Assert.Equal(new Vector4(1f, 1f, 0f, 0f), material.MainTextureScaleOffset);
        Texture2D texture = material.MainTexture!;
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        // Row 0 is the bottom of the image.
        Assert.Equal(Color.Blue, texture.GetPixel(0, 0));
        Assert.Equal(Color.Red, texture.GetPixel(0, 1));
        // Column 1 of the bottom row is the white pixel, which was encoded with alpha 128 to show
        // that alpha survives loading.
        Assert.Equal(128 / 255f, texture.GetPixel(1, 0).A, 4);
        // The same image is reached with and without the asset: prefix, so both spellings must
        // resolve.
        Assert.NotNull(material.GetTexture("_Mask"));
        Assert.False(material.HasProperty("_Missing"));
    }

    /// <summary>
    /// The rows fix how the fields combine. "doubleSided": true means the same as cull Off, while
    /// false leaves the cull field in charge. Additive blending selects the transparent queue even
    /// though the Transparent flag stays false, and an explicit renderQueue, such as 3100, wins
    /// over the queue that blending would choose.
    /// </summary>
    public static TheoryData<string, CullMode, BlendMode, bool, int> FaceAndBlendFiles() => new()
    {
        // The file's fields → cull, blend, transparent, queue.
        { "", CullMode.Back, BlendMode.Alpha, false, Material.GeometryQueue },
        { "\"cull\": \"Front\"", CullMode.Front, BlendMode.Alpha, false, Material.GeometryQueue },
        { "\"cull\": \"Off\", \"doubleSided\": true", CullMode.Off, BlendMode.Alpha, false, Material.GeometryQueue },
        { "\"doubleSided\": true", CullMode.Off, BlendMode.Alpha, false, Material.GeometryQueue },
        { "\"doubleSided\": false, \"cull\": \"Front\"", CullMode.Front, BlendMode.Alpha, false, Material.GeometryQueue },
        { "\"blend\": \"Alpha\", \"transparent\": true", CullMode.Back, BlendMode.Alpha, true, Material.TransparentQueue },
        { "\"blend\": \"Additive\"", CullMode.Back, BlendMode.Additive, false, Material.TransparentQueue },
        { "\"blend\": \"Additive\", \"transparent\": true, \"renderQueue\": 3100", CullMode.Back, BlendMode.Additive, true, 3100 },
    };

    [Theory]
    [MemberData(nameof(FaceAndBlendFiles))]
    public void A_material_file_sets_face_culling_and_blending_and_copies_keep_them(string fields, CullMode cull, BlendMode blend, bool transparent, int queue)
    {
        // The comma is added only when there are fields, since a trailing one would make the empty
        // row invalid JSON. The second row becomes {"shader": "Lit", "cull": "Front"}.
        root.Write("Material/Part.mat", $$"""{"shader": "Lit"{{(fields.Length > 0 ? ", " + fields : "")}}}""");

        var material = AssetDatabase.Load<Material>("Material/Part.mat");

        Assert.Equal((cull, blend, transparent, queue), (material.Cull, material.Blend, material.Transparent, material.RenderQueue));
        Assert.Equal(cull == CullMode.Off, material.DoubleSided);
        // Blending alone is enough to draw in the transparent pass, so this can be true while
        // Transparent is false, as in the row with only "blend": "Additive".
        Assert.Equal(transparent || blend == BlendMode.Additive, material.DrawsTransparent);
        var copy = new Material(material);
        // Starts from another shader with its own settings, so the cull and blend checked below
        // can only match the non-default rows if CopyPropertiesFrom carries them over.
        var copied = new Material(Shader.Find("Unlit"));
        copied.CopyPropertiesFrom(material);
        Assert.Equal((cull, blend), (copy.Cull, copy.Blend));
        Assert.Equal((cull, blend), (copied.Cull, copied.Blend));
    }

    /// <summary>
    /// Each reason is a fragment that the message must contain, so the rest of the wording is free
    /// to change. The rows cover misspelt, missing and wrongly typed fields, values outside the
    /// allowed names (matched by case, so "front" is refused), fields that contradict each other,
    /// and assets that are absent or not images. Nested fields are named by their full path, such
    /// as properties._Offset. The last row is cut off, so its reason is the JSON error and not a
    /// field.
    /// </summary>
    [Theory]
    [InlineData("""{"shadr": "Lit"}""", "field 'shadr'")]
    [InlineData("""{"transparent": true}""", "field 'shader': missing")]
    [InlineData("""{"shader": "Glow"}""", "field 'shader': Unknown shader 'Glow'")]
    [InlineData("""{"shader": "Shader/UI/Missing"}""", "Shader/UI/Missing.vs")]
    [InlineData("""{"shader": "Lit", "renderQueue": "high"}""", "field 'renderQueue'")]
    [InlineData("""{"shader": "Lit", "doubleSided": 1}""", "field 'doubleSided'")]
    [InlineData("""{"shader": "Lit", "cull": "front"}""", "field 'cull': 'front' is not one of \"Back\" | \"Front\" | \"Off\"")]
    [InlineData("""{"shader": "Lit", "cull": 1}""", "field 'cull': expected \"Back\" | \"Front\" | \"Off\"")]
    [InlineData("""{"shader": "Lit", "cull": "Front", "doubleSided": true}""", "field 'cull': \"Front\" disagrees with \"doubleSided\": true")]
    [InlineData("""{"shader": "Lit", "blend": "Multiply"}""", "field 'blend': 'Multiply' is not one of \"Alpha\" | \"Additive\"")]
    [InlineData("""{"shader": "Lit", "blend": "Additive", "transparent": false}""", "field 'blend': an additive material draws in the transparent pass")]
    [InlineData("""{"shader": "Lit", "properties": {"_BaseColor": "#12"}}""", "field 'properties._BaseColor': '#12' is not a colour")]
    [InlineData("""{"shader": "Lit", "properties": {"_Offset": [1, "a"]}}""", "field 'properties._Offset': entry 1")]
    [InlineData("""{"shader": "Lit", "properties": {"_MainTex": "Texture/None.png"}}""", "field 'properties._MainTex': texture 'Texture/None.png'")]
    [InlineData("""{"shader": "Lit", "properties": {"_MainTex": "Shader/UI/UIGray.vs"}}""", "field 'properties._MainTex'")]
    [InlineData("""{"shader": "Lit", "properties": [1]}""", "field 'properties'")]
    [InlineData("""{"shader": "Lit",""", "not valid JSON")]
    public void A_bad_material_file_is_refused_naming_the_file_and_the_field(string json, string reason)
    {
        root.Write("Material/Bad.mat", json);

        var e = Assert.Throws<AssetLoadException>(() => AssetDatabase.Load<Material>("Material/Bad.mat"));

        Assert.Equal("Material/Bad.mat", e.AssetPath);
        Assert.Contains("'Material/Bad.mat'", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Template_files_configure_primitive_meshes_renderers_lights_and_cameras()
    {
        root.Write("Entity/Ramp.prefab.json", """
            {"objects": [
              {"id": "ramp", "components": [
                {"type": "PrimitiveMesh", "fields": {"shape": "Wedge", "size": [4, 1, 8]}},
                {"type": "MeshRenderer", "fields": {"castShadows": false, "sortingOrder": 3}}]},
              {"id": "sun", "parent": "ramp", "components": [{"type": "Light", "fields": {"intensity": 1.2}}]},
              {"id": "eye", "parent": "ramp", "components": [{"type": "Camera", "fields": {"fieldOfView": 40, "clearFlags": "SolidColor"}}]}
            ]}
            """);

        GameObject ramp = AssetDatabase.Load<ObjectTemplate>("Entity/Ramp.prefab.json").Instantiate(SceneManager.ActiveScene, null);

        var renderer = ramp.GetComponent<MeshRenderer>()!;
        // The template lists no MeshFilter, so PrimitiveMesh must have supplied one along with a
        // wedge of the requested size.
        Assert.Equal(new Vector3(4f, 1f, 8f), ramp.GetComponent<MeshFilter>()!.SharedMesh!.Bounds.Size);
        Assert.Equal((false, 3), (renderer.CastShadows, renderer.SortingOrder));
        // The only light in the template has to register itself as the static Sun.
        Assert.Equal(1.2f, Light.Sun!.Intensity);
        // Children keep the order of the template: sun is child 0 and eye is child 1.
        Camera camera = ramp.Transform.GetChild(1).GameObject.GetComponent<Camera>()!;
        Assert.Equal((40f, CameraClearFlags.SolidColor), (camera.FieldOfView, camera.ClearFlags));
    }

    [Fact]
    public void A_copy_is_independent_of_its_source()
    {
        var source = new Material(Shader.Find("Unlit")) { Color = Color.Red, RenderQueue = 2100 };
        source.SetFloat("_Glow", 2f);
        // The copy is taken here. It must hold what was set before this line, and later writes on
        // either side must not reach the other.
        var copy = new Material(source);

        copy.Color = Color.Green;
        copy.SetFloat("_Glow", 3f);
        copy.SetTexture("_MainTex", Texture2D.White);
        copy.Transparent = true;
        // Set on the source after the copy was made, so the copy must not report having it.
        source.SetFloat("_Later", 1f);

        Assert.Equal((Color.Red, 2f, (Texture2D?)null, false), (source.Color, source.GetFloat("_Glow"), source.MainTexture, source.Transparent));
        // The queue stays 2100 although the copy was made transparent, because an explicitly set
        // queue is kept when the flag changes.
        Assert.Equal((Color.Green, 3f, 2100, false), (copy.Color, copy.GetFloat("_Glow"), copy.RenderQueue, copy.HasProperty("_Later")));
        // Only the property values are duplicated. The shader is one shared object, and Find
        // returns that same object on each call here.
        Assert.Same(source.Shader, copy.Shader);
        Assert.Same(Shader.Find("Unlit"), source.Shader);
    }

    [Fact]
    public void Property_blocks_read_by_name_or_id_and_renderers_keep_a_copy()
    {
        var block = new MaterialPropertyBlock();
        Assert.True(block.IsEmpty);
        block.SetColor("_BaseColor", Color.Yellow);
        // Names and ids are mixed on purpose: what is written by id is read by name below, and the
        // other way round.
        block.SetFloat(Shader.PropertyToID("_Flash"), 0.5f);
        Assert.Equal((Color.Yellow, 0.5f), (block.GetColor(Shader.PropertyToID("_BaseColor")), block.GetFloat("_Flash")));

        var renderer = new GameObject("Box").AddComponent<MeshRenderer>();
        renderer.SetPropertyBlock(block);
        // Changes the caller's block after it was handed over. The renderer must still report 0.5,
        // which shows that it stored a copy.
        block.SetFloat("_Flash", 1f);
        var read = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(read);
        Assert.Equal(0.5f, read.GetFloat("_Flash"));

        block.Clear();
        Assert.True(block.IsEmpty);
        Assert.False(block.HasProperty("_BaseColor"));
        renderer.SetPropertyBlock(null);
        // The block passed in still holds 0.5 from the earlier read, so an empty result shows that
        // GetPropertyBlock replaces the contents and does not merge into them.
        renderer.GetPropertyBlock(read);
        Assert.True(read.IsEmpty);
    }

    [Fact]
    public void Instance_materials_and_meshes_are_owned_by_their_component_and_shared_ones_are_not()
    {
        var shared = new Material(Shader.Find("Lit"));
        var go = new GameObject("Car");
        // Adding this component also creates the MeshFilter and a generated unit box, which are
        // read on the next lines.
        go.AddComponent<PrimitiveMesh>();
        MeshFilter filter = go.GetComponent<MeshFilter>()!;
        Mesh sharedMesh = filter.SharedMesh!;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [shared, shared];

        // The first read replaces slot 0 with a private instance. Later reads return that
        // instance, and SharedMaterial then returns it too.
        Material instance = renderer.Material;
        Assert.NotSame(shared, instance);
        Assert.Same(instance, renderer.Material);
        Assert.Same(instance, renderer.SharedMaterial);
        // Instantiates the slots that are still shared and keeps the instance already in slot 0.
        Material[] all = renderer.Materials;
        Assert.Same(instance, all[0]);
        Assert.NotSame(shared, all[1]);
        // Reading Mesh gives the filter its own mesh with equal vertices, separate from the
        // generated one.
        Mesh ownMesh = filter.Mesh!;
        Assert.NotSame(sharedMesh, ownMesh);
        Assert.Equal(Primitives.Box(Vector3.One).Vertices, ownMesh.Vertices);

        EngineObject.DestroyImmediate(go);

        // The generated mesh is destroyed as well, although the filter had moved on to its own.
        // The material assigned by the caller survives, because the caller owns it.
        Assert.True(instance.IsDestroyed && all[1].IsDestroyed && ownMesh.IsDestroyed && sharedMesh.IsDestroyed);
        Assert.False(shared.IsDestroyed);
    }

    [Fact]
    public void Active_holds_enabled_renderers_on_active_objects()
    {
        var go = new GameObject("Box");
        var renderer = go.AddComponent<MeshRenderer>();
        Assert.Contains(renderer, Renderer.Active);

        renderer.Enabled = false;
        Assert.DoesNotContain(renderer, Renderer.Active);
        renderer.Enabled = true;
        go.SetActive(false);
        Assert.DoesNotContain(renderer, Renderer.Active);
        go.SetActive(true);
        // Switching off and on again must leave one entry, not a second one. This also relies on
        // the constructor's reset having left no other renderer in the list.
        Assert.Single(Renderer.Active);

        EngineObject.DestroyImmediate(go);
        Assert.Empty(Renderer.Active);
    }

    [Fact]
    public void A_png_loads_as_a_sprite_with_its_sidecar_settings()
    {
        WriteBytes("Sprite/Button.png", TestPng.Encode(8, 4, (_, _) => (255, 255, 255, 255)));
        // The sidecar's name is the full image name with .sprite.json added, so it sits beside the
        // image.
        root.Write("Sprite/Button.png.sprite.json", """{"pivot": [0, 1], "pixelsPerUnit": 50, "border": [2, 1, 2, 1]}""");
        WriteBytes("Sprite/Plain.png", TestPng.Encode(3, 3, (_, _) => (0, 0, 0, 255)));

        var sprite = AssetDatabase.Load<Sprite>("Sprite/Button.png");
        var plain = AssetDatabase.Load<Sprite>("Sprite/Plain.png");

        Assert.Equal((new Rect(0f, 0f, 8f, 4f), new Vector2(0f, 1f), 50f, new Vector4(2f, 1f, 2f, 1f)), (sprite.Rect, sprite.Pivot, sprite.PixelsPerUnit, sprite.Border));
        // Without a sidecar, the pivot is the centre and the scale is 100 pixels per unit.
        Assert.Equal((new Vector2(0.5f, 0.5f), 100f, 3), (plain.Pivot, plain.PixelsPerUnit, plain.Texture.Width));

        // The field is misspelt on purpose. The second Load must see the rewritten sidecar, not
        // return the earlier sprite, and its error must name the sidecar, since that is the file
        // to correct.
        root.Write("Sprite/Button.png.sprite.json", """{"pivot": [0, 1], "borders": [2, 1, 2, 1]}""");
        var e = Assert.Throws<AssetLoadException>(() => AssetDatabase.Load<Sprite>("Sprite/Button.png"));
        Assert.Contains("'Sprite/Button.png.sprite.json'", e.Message);
        Assert.Contains("field 'borders'", e.Message);
        root.Write("Sprite/Broken.png", "not an image");
        Assert.Contains("'Sprite/Broken.png'", Assert.Throws<AssetLoadException>(() => AssetDatabase.Load<Texture2D>("Sprite/Broken.png")).Message);
    }

    /// <summary>
    /// Puts binary files under the root, creating missing folders first because File.WriteAllBytes
    /// fails when the folder does not exist.
    /// </summary>
    private void WriteBytes(string path, byte[] bytes)
    {
        string full = Path.Combine(root.Directory, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }
}
