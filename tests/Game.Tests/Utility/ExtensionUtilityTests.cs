/*
 * Exercises the extension helpers for timestamps, lists, transforms, colliders, particles,
 * graphics, render textures, vectors and event hubs against a headless engine. The base
 * constructor switches to de-DE first; the derived one then resets static engine state and builds
 * a host, so a test starts without objects left by the one before. Scenes are built directly from
 * GameObjects and checked at once, without running host frames. Several tests end with a bare call
 * on a null receiver: it has no assertion and passes by not throwing.
 */
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.UI;
using CrashCourse.Framework.Event;

namespace CrashCourse.Game.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters because the constructor
/// resets static state, which a test running alongside would lose.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class ExtensionUtilityTests : CommaCultureScope
{
    private readonly HeadlessHost host;

    public ExtensionUtilityTests()
    {
        // The reset comes before the new host, since running it afterwards could wipe what the
        // host has just registered.
        StaticResets.ResetAll();
        host = new HeadlessHost(new HostOptions { LogToFile = false, Seed = 11 });
    }

    public override void Dispose()
    {
        // The host goes first, then the base restores the saved cultures. Without the base call
        // de-DE would stay set after the test.
        host.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData("1970-01-01T00:00:01.9Z", 1)]
    [InlineData("1969-12-31T23:59:59.5Z", -1)]
    [InlineData("1969-12-31T23:59:58Z", -2)]
    [InlineData("2024-02-29T12:00:00Z", 1709208000)]
    public void A_unix_timestamp_is_floored_before_1970_too(string utc, double expected)
    {
        // AdjustToUniversal keeps the parsed time in UTC; by default a text ending in Z is
        // converted to local time. Half a second before 1970 is -0.5, which floors to -1 where a
        // plain cast would give 0.
        DateTime time = DateTime.Parse(utc, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);

        Assert.Equal(expected, time.ConvertToUnixTimestamp());
    }

    [Fact]
    public void A_shuffle_swaps_each_element_with_a_later_one_so_none_stays_by_its_own_draw()
    {
        // The result is random, so the properties are checked over 50 runs; a single run could
        // pass by luck.
        for (int run = 0; run < 50; run++)
        {
            // With two elements the first has only one later partner, so the swap is certain and
            // the order exactly known.
            var pair = new List<string> { "a", "b" };
            pair.Shuffle();
            Assert.Equal(["b", "a"], pair);

            var list = Enumerable.Range(0, 9).ToList();
            list.Shuffle();
            for (int i = 0; i < list.Count; i++)
                Assert.NotEqual(i, list[i]);
            // Sorting back to 0..8 shows that the shuffle only moves elements and neither loses
            // nor repeats one.
            Assert.Equal(Enumerable.Range(0, 9), list.Order());
        }

        var once = new List<int> { 0, 1, 2, 3, 4 };
        once.Shuffle(2);
        // n = 2: only element 0 draws, swapping with one of the four after it.
        Assert.NotEqual(0, once[0]);
        // One swap moves two elements and leaves three. If element 0 draws index 3, the list is 3,
        // 1, 2, 0, 4, and 1, 2 and 4 are still at home.
        Assert.Equal(3, Enumerable.Range(0, 5).Count(i => once[i] == i));
        var single = new List<int> { 0, 1, 2 };
        single.Shuffle(1);
        Assert.Equal([0, 1, 2], single);
        ((List<int>?)null).Shuffle();
    }

    [Fact]
    public void Random_picks_cover_the_whole_range_and_empty_lists_give_the_default()
    {
        // With three possible values, the chance that 300 draws miss one is about 3 × (2/3)^300,
        // so the test is stable in practice. The upper bound 4 is expected among the picks.
        var seen = new HashSet<int>();
        var picks = new HashSet<string>();
        string[] names = ["x", "y", "z"];
        for (int i = 0; i < 300; i++)
        {
            seen.Add(new RangeInt(2, 4).Random());
            picks.Add(names.RandomElement()!);
        }

        Assert.Equal([2, 3, 4], seen.Order());
        Assert.Equal(names, picks.Order());
        Assert.Null(new List<string>().RandomElement());
        Assert.Equal(0, ((int[]?)null).RandomElement());
    }

    [Fact]
    public void Hierarchies_are_created_named_and_followed_one_direct_child_at_a_time()
    {
        var root = new GameObject("Root");
        // The offset and scale of the root reveal whether new children keep a world pose. If they
        // did, the first child would get the local x (0 - 5) / 2 = -2.5 and c would sit at the
        // world origin instead of (5, 0, 0).
        root.Transform.Position = new Vector3(5f, 0f, 0f);
        root.Transform.LocalScale = new Vector3(2f);
        root.Transform.CreateHierarchy("a/b/c");
        root.Transform.CreateHierarchy(["a", "b"]);

        Transform a = root.Transform.GetChild(0);
        Transform c = root.Transform.FindChildByHierarchyNames(["a", "b", "c"])!;
        // The second call adds another "a" beside the first instead of reusing it, hence two
        // children.
        Assert.Equal(2, root.Transform.ChildCount);
        Assert.Equal(("c", Vector3.Zero, Vector3.One), (c.GameObject.Name, c.LocalPosition, c.LocalScale));
        Assert.Equal(new Vector3(5f, 0f, 0f), c.Position);
        // The given ancestor is left out of the names. Null walks up to and including the scene
        // root, and the transform itself gives an empty list.
        Assert.Equal(["a", "b", "c"], c.GetHierarchyNames(root.Transform));
        Assert.Equal(["Root", "a", "b", "c"], c.GetHierarchyNames(null));
        Assert.Empty(c.GetHierarchyNames(c));
        Assert.Equal("Root/a/b/c/", c.GameObject.PathInScene());
        Assert.Equal("null game object", ((GameObject?)null).PathInScene());
        // c is a grandchild of a's parent's child b, not a direct child of a, so skipping a level
        // finds nothing.
        Assert.Null(root.Transform.FindChildByHierarchyNames(["a", "c"]));
        Assert.Null(root.Transform.FindChildByHierarchyNames([]));
        Assert.Null(((Transform?)null).FindChildByHierarchyNames(["a"]));

        var marker = a.GameObject.AddComponent<Marker>();
        c.GameObject.AddComponent<Marker>();
        // c has a Marker of its own, yet the one on a is returned: the search starts at the
        // parent.
        Assert.Same(marker, c.FindComponentThroughParent<Marker>());
        Assert.Null(a.FindComponentThroughParent<Marker>());
        Assert.Null(((Transform?)null).FindComponentThroughParent<Marker>());
    }

    [Fact]
    public void Transforms_reset_in_the_parts_not_ignored_and_align_in_world_space()
    {
        var parent = new GameObject("Parent");
        // The turned parent makes local and world rotation differ, so an alignment that copied
        // world values into local ones would fail below.
        parent.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var moved = new GameObject("Moved");
        moved.Transform.SetParent(parent.Transform);
        moved.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        moved.Transform.LocalEulerAngles = new Vector3(10f, 0f, 0f);
        moved.Transform.LocalScale = new Vector3(3f);

        moved.Transform.ResetTransformLocal(ignorePosition: true);

        Assert.Equal((new Vector3(1f, 2f, 3f), Quaternion.Identity, Vector3.One), (moved.Transform.LocalPosition, moved.Transform.LocalRotation, moved.Transform.LocalScale));
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(-4f, 1f, 9f);
        target.Transform.EulerAngles = new Vector3(0f, 45f, 0f);
        moved.Transform.AlignTransforms(target.Transform);
        Assert.True(Vector3.Distance(target.Transform.Position, moved.Transform.Position) < 1e-4f);
        // A quaternion and its negation are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(target.Transform.Rotation, moved.Transform.Rotation)) > 0.99999f);
        moved.Transform.AlignTransforms(null);
        ((Transform?)null).ResetTransformLocal();
    }

    [Fact]
    public void Colliders_switch_together_and_average_their_world_bounds_centres()
    {
        BoxCollider left = Box("Left", new Vector3(-2f, 1f, 0f));
        BoxCollider right = Box("Right", new Vector3(4f, 3f, 2f));
        List<Collider> colliders = [left, right];

        // The centres average per axis: (-2 + 4) / 2 = 1, (1 + 3) / 2 = 2 and (0 + 2) / 2 = 1.
        Assert.Equal(new Vector3(1f, 2f, 1f), colliders.GetAverageCenterPosition());
        colliders.SetEnable(false);
        Assert.False(left.Enabled || right.Enabled);
        // Disabled colliders still count as entries but give the origin as centre, so the result
        // is zero and not the NaN of an empty list.
        Assert.Equal(Vector3.Zero, colliders.GetAverageCenterPosition());
        new List<Collider?> { left, null }.SetEnable(true);
        Assert.True(left.Enabled);

        // An empty list divides a zero sum by a zero count, so callers must expect NaN in each
        // component.
        Vector3 empty = new List<Collider>().GetAverageCenterPosition();
        Assert.True(float.IsNaN(empty.X) && float.IsNaN(empty.Y) && float.IsNaN(empty.Z));
        Assert.Equal("colliders", Assert.Throws<ArgumentNullException>(() => ((List<Collider>)null!).GetAverageCenterPosition()).ParamName);
        ((List<Collider?>?)null).SetEnable(true);
    }

    [Fact]
    public void Objects_particles_and_graphics_change_together_and_none_is_ignored()
    {
        var first = new GameObject("First");
        var second = new GameObject("Second");
        new GameObject?[] { first, null, second }.SetActive(false);
        Assert.False(first.ActiveSelf || second.ActiveSelf);
        ((GameObject[]?)null).SetActive(true);

        var fx = new GameObject("Fx").AddComponent<ParticleSystem>();
        var child = new GameObject("Child").AddComponent<ParticleSystem>();
        // Only the parent system goes into the array. DisablePlayOnAwake leaves the child alone,
        // while Play, Stop and StopAndClear reach it through the hierarchy.
        child.Transform.SetParent(fx.Transform);
        ParticleSystem?[] systems = [fx, null];
        systems.DisablePlayOnAwake();
        Assert.False(fx.Main.PlayOnAwake);
        Assert.True(child.Main.PlayOnAwake);
        systems.Play();
        Assert.True(fx.IsEmitting && child.IsEmitting);
        fx.Emit(3);
        child.Emit(2);
        systems.Stop();
        // Stop ends emission but keeps the 3 and 2 live particles; only StopAndClear removes them.
        Assert.Equal((false, false, 3, 2), (fx.IsEmitting, child.IsEmitting, fx.ParticleCount, child.ParticleCount));
        systems.StopAndClear();
        Assert.Equal((0, 0), (fx.ParticleCount, child.ParticleCount));
        ((ParticleSystem[]?)null).Play();

        var image = new GameObject("Image").AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        image.SetAlpha(0.25f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), image.Color);
        ((Graphic?)null).SetAlpha(0f);
    }

    [Fact]
    public void A_render_target_is_cleared_through_its_own_backend_and_none_is_ignored()
    {
        var backend = new NullRenderBackend();
        using var pipeline = new RenderPipeline(backend);
        new GameObject("Camera").AddComponent<Camera>();
        // One run is needed to obtain a real target from the composite draw. The record is then
        // cleared, so the single draw found later must come from SetColor.
        pipeline.Run();
        RenderTexture target = backend.Draws.First(d => d.Pass == DrawPass.Composite).Target!;
        backend.Clear();

        target.SetColor(Color.Red);
        ((RenderTexture?)null).SetColor(Color.Red);

        RecordedDraw clear = Assert.Single(backend.Draws);
        Assert.Equal((DrawPass.Clear, target, null), (clear.Pass, clear.Target, clear.Camera));
    }

    [Fact]
    public void Vectors_multiply_and_divide_per_channel_and_an_unsubscribe_is_only_tried()
    {
        Assert.Equal(new Vector3(2f, -6f, 0.5f), new Vector3(1f, 2f, 1f).ChannelMultiply(new Vector3(2f, -3f, 0.5f)));
        Assert.Equal(new Vector3(0.5f, -2f, 4f), new Vector3(1f, 4f, 2f).ChannelDivide(new Vector3(2f, -2f, 0.5f)));
        Assert.Equal(new Vector4(1f, 2f, 3f, 1f), new Vector3(1f, 2f, 3f).ToPositionVector4());

        var hub = new EventHub();
        EventHandler<GameEventArgs> handler = (_, _) => { };
        hub.Subscribe(5, handler);
        // The handler is not registered under 6; the attempt must neither throw nor touch the
        // subscription under 5.
        hub.TryUnSubscribe(6, handler);
        Assert.True(hub.Check(5, handler));
        hub.TryUnSubscribe(5, handler);
        Assert.False(hub.Check(5, handler));
        hub.TryUnSubscribe(5, handler);
        ((EventHub?)null).TryUnSubscribe(5, handler);
    }

    /// <summary>
    /// The expected averages rely on the collider's bounds being centred on the given position.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position)
    {
        var box = new GameObject(name);
        box.Transform.Position = position;
        return box.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// An empty component whose only use is to be found by type in the parent search.
    /// </summary>
    private sealed class Marker : Behaviour
    {
    }
}
