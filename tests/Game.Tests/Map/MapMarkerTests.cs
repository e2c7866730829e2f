/*
 * Covers the course root's two object lists and the components placed around a course: game
 * trigger, goal arrow, scrolling texture and end effects. Objects whose components need fields are
 * built inactive, filled and then activated, so start-up code sees complete data; NewMap does this
 * for the course root. Most checks call a component directly, while the end effects need host
 * frames to notice the car. RecordingResettable writes its name to a shared list, which turns the
 * order of resets into a string to compare.
 */
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;
using GameMap = CrashCourse.Game.Map;

namespace CrashCourse.Game.Tests.Map;

/// <summary>The course root's lists and the small markers around it.</summary>
[Collection(HostCollection.Name)]
public sealed class MapMarkerTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly LogCapture log = new();

    public MapMarkerTests()
    {
        StaticResets.ResetAll();
        host = new HeadlessHost(new HostOptions { LogToFile = false });
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    [Theory]
    [InlineData(new int[0], "")]
    [InlineData(new[] { 0, 1 }, "A B")]
    [InlineData(new[] { 1, 0, 1 }, "B A B")]   // listed twice: reset twice, in list order
    public void Resetting_the_course_resets_each_listed_object_in_list_order(int[] order, string expected)
    {
        var resets = new List<string>();
        // The numbers in the test rows index this array, so { 1, 0, 1 } lists B, A, B and must
        // give "B A B".
        RecordingResettable[] items = [Resettable("A", resets), Resettable("B", resets)];
        GameMap map = NewMap(m =>
        {
            foreach (int i in order)
                m.resettableObjects.Add(items[i]);
        });

        map.ResetMapObjects();

        Assert.Equal(expected, string.Join(' ', resets));
    }

    [Fact]
    public void The_newest_root_is_current_and_hiding_then_showing_leaves_every_listed_object_active()
    {
        var on = new GameObject("On");
        var off = new GameObject("Off");
        // This object starts out hidden, yet must end up active: showing does not bring back the
        // state from before hiding.
        off.SetActive(false);
        // An earlier root has to exist, or the check that the newest one takes over as current
        // would prove nothing.
        GameMap first = NewMap(_ => { });
        GameMap map = NewMap(m => m.hideInMergeObjects.AddRange([on, off]));
        Assert.NotSame(first, GameMap.Current);
        Assert.Same(map, GameMap.Current);

        map.SetMergeObjectEnable(false);
        Assert.False(on.ActiveSelf);
        map.SetMergeObjectEnable(true);

        Assert.True(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
    }

    [Fact]
    public void A_game_trigger_whose_type_was_never_set_launches()
    {
        Assert.Equal(GameTriggerType.StartAcceleration, new GameObject("Trigger").AddComponent<GameTrigger>().TriggerType);
    }

    /// <summary>
    /// The alpha rises linearly between the two distances, so 30 m gives (30 - 20) / (40 - 20) =
    /// 0.5, and it is held at 0 below 20 m and at 1 above 40 m.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(20f, 0f)]
    [InlineData(30f, 0.5f)]
    [InlineData(40f, 1f)]
    [InlineData(60f, 1f)]
    public void The_goal_arrow_fades_in_between_20_and_40_m_from_the_camera(float distance, float alpha)
    {
        Assert.Equal(alpha, new GameObject("Arrow").AddComponent<EndStageArrow>().AlphaAt(distance), 5);
    }

    [Fact]
    public void A_scrolling_texture_wraps_an_offset_only_once_it_is_above_1_and_leaves_the_shared_material_alone()
    {
        var obj = new GameObject("Belt");
        obj.SetActive(false);
        var renderer = obj.AddComponent<MeshRenderer>();
        var material = new Material(Shader.Find("Lit"));
        material.MainTextureScaleOffset = new Vector4(2f, 3f, 0f, 0f);
        renderer.SharedMaterial = material;
        var anim = obj.AddComponent<TextureOffsetAnim>();
        anim.meshRenderer = renderer;
        anim.offsetYSpeed = -1f;
        obj.SetActive(true);

        var xs = new List<float>();
        // The x speed is left at its default, and each step of 0.3 s adds 0.3. The fourth reaches
        // 1.2, which is above 1 and wraps to 0.2, while y runs at -1 and ends at -1.2.
        for (int i = 0; i < 4; i++)
        {
            anim.Advance(0.3f);
            xs.Add(anim.CurrentOffset.X);
        }

        Assert.Equal([0.3f, 0.6f, 0.9f, 0.2f], xs.Select(x => MathF.Round(x, 4)));
        Assert.Equal(-1.2f, anim.CurrentOffset.Y, 4); // below 0 it never wraps
        // The offset reaches the renderer through a property block whose x and y repeat the
        // material's scale of 2 and 3 and whose z and w hold the offset. Writing it to the
        // material would move the texture on other renderers that share it.
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        Assert.Equal(new Vector4(2f, 3f, 0.2f, -1.2f), block.GetVector("_MainTex_ST"), new Vector4Comparer());
        Assert.Equal(new Vector4(2f, 3f, 0f, 0f), material.MainTextureScaleOffset);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]   // the x scale stands for all three axes
    public void The_end_effects_play_once_clear_when_the_box_empties_and_play_again_only_after_a_reset(float scaleX)
    {
        var boxObject = new GameObject("EndBox");
        boxObject.SetActive(false);
        boxObject.Transform.LocalScale = new Vector3(scaleX, 1f, 1f);
        var box = boxObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 4f, 4f);
        var fx = new GameObject("Fx").AddComponent<ParticleSystem>();
        // A looping system does not run out by itself, so when emission stops below, the trigger
        // has stopped it.
        fx.Main.Looping = true;
        var trigger = boxObject.AddComponent<EndStageFxTrigger>();
        trigger.checkBoxCollider = box;
        trigger.fxs.Add(fx);
        boxObject.SetActive(true);

        var car = new GameObject("CarTrigger") { Layer = GameLayer.CarTrigger };
        var carCollider = car.AddComponent<SphereCollider>();
        carCollider.IsTrigger = true;
        // Inside a scaled box only: 3 m out is beyond 2 m half extents, within 4.
        Vector3 inside = new(0f, 0f, scaleX > 1f ? 3f : 0f);
        Vector3 outside = new(0f, 0f, 30f);

        // Moves the car and runs one frame, since the trigger notices the car during a frame and
        // not when the position is set.
        bool Playing(Vector3 at)
        {
            car.Transform.Position = at;
            host.RunFrame();
            return fx.IsEmitting;
        }

        // The box only gives the area to check: its collider is off once the object is active, and
        // the car must be found all the same.
        Assert.False(box.Enabled);
        Assert.True(Playing(inside));
        Assert.False(Playing(outside));
        // Coming back is not enough to play again; ResetObject has to run first, as the next two
        // lines show.
        Assert.False(Playing(inside));
        trigger.ResetObject();
        Assert.True(Playing(inside));
    }

    private static GameMap NewMap(Action<GameMap> fill)
    {
        var obj = new GameObject("Map");
        obj.SetActive(false);
        GameMap map = obj.AddComponent<GameMap>();
        fill(map);
        obj.SetActive(true);
        return map;
    }

    private static RecordingResettable Resettable(string name, List<string> resets)
    {
        var item = new GameObject(name).AddComponent<RecordingResettable>();
        // The items of one test must write to the same list, or the order between them would be
        // lost.
        item.Resets = resets;
        return item;
    }

    private sealed class Vector4Comparer : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Vectors that count as equal within the tolerance may differ in their bits, so a constant
        /// hash is what keeps equal values from getting different hashes.
        /// </summary>
        public int GetHashCode(Vector4 v) => 0;
    }
}

/// <summary>A course object that records its resets by name.</summary>
public sealed class RecordingResettable : MapResettableObject
{
    public List<string> Resets { get; set; } = new();

    public override void ResetObject() => Resets.Add(GameObject.Name);
}
