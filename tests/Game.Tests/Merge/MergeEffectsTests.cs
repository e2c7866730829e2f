/*
 * Tests the pooled effects of the merge board, the mesh preparation behind part outlines, and the
 * flowing light. The effect tests play effects directly or through the board, advance the
 * simulated clock with RunFor or RunFrames, then look at the pooled object's flags, parent and
 * position. The outline tests mostly build small meshes by hand, and activate a part only once its
 * components are in place. The light test samples a running component frame by frame and checks
 * the shape of the resulting series.
 */
using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game.Tests.Merge;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which these tests rely on because they
/// touch static state such as Time.TimeScale.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class MergeEffectsTests
{
    [Fact]
    public void Two_quick_buys_use_two_purchase_copies_that_go_back_to_the_pool_after_five_seconds_of_game_time()
    {
        using var stage = new GarageStage(2);

        stage.Board.PurchasePart(true);
        stage.RunFrames();
        stage.Board.PurchasePart(true);
        // ToList fixes the set now, so the checks after the recycle look at these same two objects
        // and not at a fresh query of the pool.
        List<MergeFx> copies = stage.Effects.EffectList.Where(fx => fx.FxType == FxType.Purchase).ToList();
        // The first copy is already slightly older than the second here. 4.9 s keeps both under
        // their 5 s, and the further 0.2 s takes both past it (5.1 s for the younger one).
        stage.RunFor(4.9f);
        bool stillPlaying = copies.All(fx => fx.IsUsing && fx.GameObject.ActiveSelf);
        stage.RunFor(0.2f);

        Assert.Equal(2, copies.Count);
        Assert.True(stillPlaying);
        Assert.All(copies, fx => Assert.False(fx.IsUsing || fx.GameObject.ActiveSelf));
        // Going back to the pool includes reparenting: a recycled effect hangs under the effects
        // object again.
        Assert.All(copies, fx => Assert.Same(stage.Effects.Transform, fx.Transform.Parent));
    }

    [Fact]
    public void The_stars_of_one_pick_are_recycled_at_the_release_and_reused_at_the_next()
    {
        using var stage = new GarageStage(4);
        stage.Put(0, PartType.wheel, 1);
        stage.Put(1, PartType.wheel, 1);

        stage.Board.MergeTip(stage.Slots[0]);
        // Single also proves that the picked slot gets no star of its own: the one star belongs to
        // slot 1, which holds the equal wheel.
        MergeFx star = Assert.Single(stage.Effects.EffectList, fx => fx.FxType == FxType.Star);
        Assert.Equal(stage.Slots[1].RootTransform.Position + new Vector3(0f, 0.1f, 0f), star.Transform.Position);
        stage.Board.StopMergeTip();
        // Must be read before the next MergeTip, which switches the same object on again and would
        // hide whether it had been recycled.
        bool recycled = !star.IsUsing && !star.GameObject.ActiveSelf;
        stage.Board.MergeTip(stage.Slots[0]);

        Assert.True(recycled);
        Assert.Same(star, Assert.Single(stage.Effects.EffectList, fx => fx.FxType == FxType.Star));
        Assert.True(star.IsUsing && star.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_timed_recycle_is_never_cancelled_and_leaves_a_destroyed_effect_alone()
    {
        using var stage = new GarageStage(4);
        // Starts the 5 s timer that the rest of the test follows; the stop by type one second
        // later frees the effect but leaves that timer running.
        MergeFx fx = stage.Effects.PlayEffectWithPosition(FxType.OnSpace, Vector3.Zero, false, 5f);
        stage.RunFor(1f);
        stage.Effects.StopEffectWithType(FxType.OnSpace);
        stage.RunFor(1f);
        // At 2 s the freed object is handed out again, this time attached to a slot and with a
        // duration of 0, so any later recycle must come from the first play's timer.
        MergeFx again = stage.Effects.PlayEffectWithTransform(FxType.OnSpace, stage.Slots[0].RootTransform, true, 0f);
        Assert.Same(fx, again);
        Assert.Equal((stage.Slots[0].RootTransform, new Vector3(0f, 0.1f, 0f)), (again.Transform.Parent!, again.Transform.LocalPosition));

        // 1 + 1 + 3.1 = 5.1 s since the first play: its timer has fired at 5 s and ended the
        // second use, only about 3 s into it.
        stage.RunFor(3.1f);
        Assert.False(again.IsUsing);
        Assert.Same(stage.Effects.Transform, again.Transform.Parent);

        MergeFx doomed = stage.Effects.PlayEffectWithPosition(FxType.Purchase, Vector3.Zero, false, 0.5f);
        // Destroyed before its 0.5 s are up, so the pending recycle meets a dead object; the log
        // check below requires that this passes without a warning or error.
        EngineObject.Destroy(doomed.GameObject);
        stage.RunFor(1f);
        Assert.DoesNotContain(stage.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_recycle_waits_for_game_time_not_real_time()
    {
        using var stage = new GarageStage(4);
        Time.TimeScale = 0.5f;

        MergeFx fx = stage.Effects.PlayEffectWithPosition(FxType.Merge, Vector3.Zero, false, 1f);
        // RunFor counts unscaled time. At half speed 1.9 s give 0.95 s of game time, still short
        // of the 1 s duration; the next 0.2 s bring it to 1.05 s.
        stage.RunFor(1.9f);
        bool playing = fx.IsUsing;
        stage.RunFor(0.2f);

        Assert.True(playing);
        Assert.False(fx.IsUsing);
    }

    [Fact]
    public void A_kind_without_a_template_throws()
    {
        using var stage = new GarageStage(4);

        var thrown = Assert.Throws<GameLogicException>(() => stage.Effects.PlayEffectWithPosition(FxType.None, Vector3.Zero, false, 5f));

        // Only the start is compared (it says there is no particle of this type), so the message
        // may go on with details.
        Assert.StartsWith("没有该类型的粒子", thrown.Message);
    }

    [Fact]
    public void Smoothed_normals_of_a_cube_point_out_of_each_corner_and_a_lone_vertex_keeps_its_own()
    {
        Mesh cube = Primitives.Box(Vector3.One);
        List<Vector3> smooth = OutlineDefine.SmoothNormals(cube);

        // A box has 6 faces with 4 vertices each. The result keeps one normal per vertex, in
        // vertex order, even where three vertices share a corner.
        Assert.Equal(24, smooth.Count);
        // The three face normals at a corner are perpendicular unit vectors; their sum, such as
        // (1, 1, 1), has length √3, so each component becomes 1/√3, about 0.577.
        float third = 1f / MathF.Sqrt(3f);
        for (int i = 0; i < smooth.Count; i++)
        {
            Vector3 corner = cube.Vertices[i];
            // The box is centred on the origin, so the signs of a corner's coordinates give the
            // outward direction.
            Vector3 expected = new(MathF.Sign(corner.X) * third, MathF.Sign(corner.Y) * third, MathF.Sign(corner.Z) * third);
            Assert.True(Vector3.Distance(expected, smooth[i]) < 1e-5f, $"vertex {i} at {corner}: {smooth[i]}");
        }

        var mesh = new Mesh("Opposed");
        // Two vertices share a position but have opposite normals, which cancel to zero. The
        // result must then be a plain zero vector and not the NaN of a division by zero length;
        // the third vertex shares its place with none and keeps its normal.
        mesh.SetVertices([Vector3.Zero, Vector3.Zero, Vector3.UnitX]);
        mesh.SetNormals([Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ]);
        Assert.Equal([Vector3.Zero, Vector3.Zero, Vector3.UnitZ], OutlineDefine.SmoothNormals(mesh));
    }

    /// <summary>
    /// Columns are sub-meshes, materials and expected sub-meshes. One is added only if there are at
    /// least two already and no fewer materials than sub-meshes: 2 with 2 gives 3, while 2 with 1
    /// stays at 2.
    /// </summary>
    public static TheoryData<int, int, int> Combines => new()
    {
        { 1, 2, 1 },
        { 2, 2, 3 },
        { 2, 3, 3 },
        { 2, 1, 2 },
    };

    [Theory]
    [MemberData(nameof(Combines))]
    public void A_mesh_of_several_sub_meshes_with_enough_materials_gets_a_sub_mesh_of_all_its_triangles(int subMeshes, int materials, int expected)
    {
        Mesh mesh = TwoQuads(subMeshes);

        // The array holds only nulls, so the decision has to rest on its length and not on the
        // materials in it.
        OutlineDefine.CombineSubmeshes(mesh, new Material?[materials]);

        Assert.Equal(expected, mesh.SubMeshCount);
        // The added sub-mesh comes last, here at index 2, and lists the triangles of sub-mesh 0
        // followed by those of sub-mesh 1. The rows that add nothing have no such sub-mesh to
        // compare.
        if (expected > subMeshes)
            Assert.Equal(mesh.GetTriangles(0).Concat(mesh.GetTriangles(1)), mesh.GetTriangles(expected - 1));
    }

    [Fact]
    public void A_shared_mesh_is_prepared_once_however_many_objects_use_it()
    {
        using var stage = new GarageStage(4);
        Mesh shared = TwoQuads(2);
        var material = new Material(Shader.Find("Unlit"));

        for (int i = 0; i < 3; i++)
        {
            var part = new GameObject("Outlined " + i);
            // Kept inactive while the model is built, so that the outline component first wakes
            // when the renderer and the shared mesh are there to be found.
            part.SetActive(false);
            var model = new GameObject("Model");
            model.Transform.SetParent(part.Transform, false);
            model.AddComponent<MeshFilter>().SharedMesh = shared;
            model.AddComponent<MeshRenderer>().SharedMaterials = [material, material];
            part.AddComponent<OutlineDefine>();
            part.SetActive(true);
        }

        Assert.True(OutlineDefine.IsRegistered(shared));
        // Two original sub-meshes plus one combined, not one more for each of the three objects.
        Assert.Equal(3, shared.SubMeshCount);
        Assert.Equal(OutlineDefine.SmoothNormals(shared), shared.Uv3);
    }

    [Fact]
    public void Baked_normals_are_copied_into_texture_channel_3_in_place_of_computed_ones()
    {
        using var stage = new GarageStage(4);
        Mesh cube = Primitives.Box(Vector3.One);
        // All normals point straight up, which no smoothed cube corner does, so the final
        // comparison tells baked data from computed data.
        var baked = Enumerable.Repeat(Vector3.UnitY, cube.VertexCount).ToList();
        var part = new GameObject("Baked part");
        part.SetActive(false);
        part.AddComponent<MeshFilter>().SharedMesh = cube;
        OutlineDefine outline = part.AddComponent<OutlineDefine>();
        // bakeKeys and bakeValues are parallel lists: the normals at an index belong to the mesh
        // at the same index, so both need an entry.
        outline.bakeKeys.Add(cube);
        outline.bakeValues.Add(new OutlineDefine.ListVector3 { data = baked });

        part.SetActive(true);

        Assert.Equal(baked, cube.Uv3);
        Assert.Equal(1, cube.SubMeshCount);
    }

    [Fact]
    public void Baking_keeps_the_smoothed_normals_of_each_mesh_once_and_the_authoring_check_drops_stale_bakes()
    {
        using var stage = new GarageStage(4);
        var part = new GameObject("Baked");
        part.SetActive(false);
        Mesh cube = Primitives.Box(Vector3.One);
        // Two children share one mesh, yet the bake below must hold a single key for it.
        for (int i = 0; i < 2; i++)
        {
            var model = new GameObject("Model " + i);
            model.Transform.SetParent(part.Transform, false);
            model.AddComponent<MeshFilter>().SharedMesh = cube;
        }
        OutlineDefine outline = part.AddComponent<OutlineDefine>();

        outline.precomputeOutline = true;
        outline.RefeshBake();
        Assert.Equal([cube], outline.bakeKeys);
        Assert.Equal(OutlineDefine.SmoothNormals(cube), outline.bakeValues[0].data);

        // With the flag off, the same refresh must empty both lists together, or keys and values
        // would no longer match by index.
        outline.precomputeOutline = false;
        outline.RefeshBake();
        Assert.Empty(outline.bakeKeys);
        Assert.Empty(outline.bakeValues);
    }

    [Fact]
    public void The_flowing_light_ramps_by_one_per_second_to_the_end_then_restarts_at_the_start_one_frame_later()
    {
        using var stage = new GarageStage(4);
        var material = new Material(Shader.Find("Unlit"));
        var lamp = new GameObject("Lamp");
        lamp.SetActive(false);
        MergeFlowLight light = lamp.AddComponent<MergeFlowLight>();
        light.mergeLightMaterial = material;
        lamp.SetActive(true);

        var alphas = new List<float>();
        var drawn = new List<float>();
        // Each sample is taken before its frame runs. 100 frames are enough for the climb from 0
        // (about 61 with the reset) and a second one from 0.5 (about 31).
        for (int frame = 0; frame < 100; frame++)
        {
            alphas.Add(light.flowAlpha);
            drawn.Add(material.GetColor("_Color").A);
            stage.RunFrames();
        }

        // An exact comparison: it looks for the assigned restart value 0.5. Should the climbing
        // sum ever land on exactly 0.5, the index would be near 30 and the range check below would
        // fail.
        int firstReset = alphas.IndexOf(0.5f);
        int secondReset = alphas.FindIndex(firstReset + 1, a => a == 0.5f);
        // From 0, at 1/60 a frame: 60 frames to reach 1 (float sums may need one more), then the reset frame.
        Assert.InRange(firstReset, 59, 62);
        // The material still shows the last value before the reset, so the end of the ramp is
        // drawn for one frame before the restart becomes visible.
        Assert.Equal(alphas[firstReset - 1], drawn[firstReset]);
        Assert.InRange(alphas[firstReset - 1], 1f, 1f + (1.5f / 60f));
        // From 0.5 to 1 at 1/60 a frame takes 30 frames, plus the reset frame, with one either way
        // for rounding.
        Assert.InRange(secondReset - firstReset, 30, 32);
        Assert.Equal(0.5f + (1f / 60f), alphas[firstReset + 1], 4);

        lamp.SetActive(false);
        float kept = light.flowAlpha;
        stage.RunFrames(5);
        Assert.Equal(kept, light.flowAlpha);
    }

    /// <summary>
    /// Builds two separate quads with no vertices in common. With 1, all 12 indices go into one
    /// sub-mesh; any other argument gives two sub-meshes of 6 indices each.
    /// </summary>
    private static Mesh TwoQuads(int subMeshes)
    {
        var mesh = new Mesh("Quads");
        mesh.SetVertices([
            new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 0f), new Vector3(1f, 0f, 0f),
            new Vector3(2f, 0f, 0f), new Vector3(2f, 1f, 0f), new Vector3(3f, 1f, 0f), new Vector3(3f, 0f, 0f),
        ]);
        if (subMeshes == 1)
        {
            mesh.SetTriangles([0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7], 0);
            return mesh;
        }
        mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        mesh.SetTriangles([4, 5, 6, 4, 6, 7], 1);
        return mesh;
    }
}
