/*
 * Checks what EngineObject.Instantiate yields for whole objects and for single components: what is
 * copied, which references are redirected, where the copy lands and when it wakes. Tree() builds
 * the fixture used by several tests, a root with two children and a Holder whose public fields
 * cover different kinds of reference. Tests usually copy first, then change the copy and check
 * that the original is untouched. A HeadlessHost is created after the static reset and disposed
 * after each case; the physics test advances it with RunFrame. The nested behaviours are probes
 * that record or trigger what happens on waking.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;
using Xunit;

namespace CrashCourse.Engine.Tests.Core;

[Collection(HostCollection.Name)]
public sealed class InstantiateTests : IDisposable
{
    private readonly HeadlessHost host;

    public InstantiateTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
        host = new HeadlessHost();
    }

    /// <summary>
    /// xUnit calls this after each test case, so a host does not live on into the next case's
    /// reset.
    /// </summary>
    public void Dispose() => host.Dispose();

    [Fact]
    public void A_tree_is_copied_with_names_flags_poses_and_components_in_order()
    {
        var (root, _) = Tree();
        root.Tag = "Player";
        root.Layer = 5;

        GameObject copy = EngineObject.Instantiate(root);

        // The child count of 2 is Child and Hidden; Leaf sits one level lower, under Child.
        Assert.Equal(("Root", "Player", 5, 2), (copy.Name, copy.Tag, copy.Layer, copy.Transform.ChildCount));
        Transform child = copy.Transform.GetChild(0);
        Transform hidden = copy.Transform.GetChild(1);
        Assert.Equal(("Child", true, new Vector3(1f, 2f, 3f), new Vector3(2f, 2f, 2f)), (child.Name, child.GameObject.ActiveSelf, child.LocalPosition, child.LocalScale));
        Assert.Equal(("Hidden", false), (hidden.Name, hidden.GameObject.ActiveSelf));
        Assert.Equal("Leaf", child.GetChild(0).Name);
        // The Transform comes first and the others follow in the order they were added.
        Assert.Equal([typeof(Transform), typeof(Holder), typeof(Marker)], Types(copy));
        Assert.NotSame(root.Transform.GetChild(0), child);
    }

    // Field of Holder → what the copy's field holds: the copy of the original's target, the very same object, or a
    // value made anew.
    [Theory]
    [InlineData(nameof(Holder.Sibling), "copy")]
    [InlineData(nameof(Holder.SiblingTransform), "copy")]
    [InlineData(nameof(Holder.Self), "copy")]
    [InlineData(nameof(Holder.Outside), "same")]
    [InlineData(nameof(Holder.Mesh), "same")]
    [InlineData(nameof(Holder.Settings), "new")]
    [InlineData(nameof(Holder.Numbers), "new")]
    [InlineData(nameof(Holder.Targets), "new")]
    [InlineData(nameof(Holder.Curve), "new")]
    public void References_inside_the_tree_point_at_the_copies_and_others_are_kept(string field, string expected)
    {
        var (root, holder) = Tree();

        Holder copied = EngineObject.Instantiate(root).GetComponent<Holder>()!;

        // Reflection lets one test body serve all the listed fields. GetField without flags finds
        // public fields only, so a Holder member tested here has to be a public field, not a
        // property.
        object? before = typeof(Holder).GetField(field)!.GetValue(holder);
        object? after = typeof(Holder).GetField(field)!.GetValue(copied);
        Assert.NotNull(after);
        switch (expected)
        {
            case "copy":
                Assert.NotSame(before, after);
                // Climbing from the target to its root has to end at the copied root. A reference
                // to some other object outside the copied tree would pass the NotSame check but
                // fail here.
                Assert.Equal(((Component)copied).GameObject, Owner(after!).Transform.Root.GameObject);
                // Copies keep the original's name with nothing appended, so "Child" matches
                // "Child".
                Assert.Equal(((EngineObject)before!).Name, ((EngineObject)after!).Name);
                break;
            case "same":
                Assert.Same(before, after);
                break;
            default:
                Assert.NotSame(before, after);
                break;
        }
    }

    [Fact]
    public void Plain_values_are_deep_copied_and_run_state_starts_fresh()
    {
        var (root, holder) = Tree();
        // Neither value may travel: Running is marked NonSerialized and Callback is a delegate, so
        // the copy ends with 0 and null.
        holder.Running = 7;
        holder.Callback = () => { };

        Holder copied = EngineObject.Instantiate(root).GetComponent<Holder>()!;
        // Both edits touch only the copy. If the lists were shared, the original's Speeds would
        // gain the 9 and its first target would turn null.
        copied.Settings.Speeds.Add(9f);
        copied.Targets[0] = null;

        Assert.Equal([1f, 2f], holder.Settings.Speeds);
        Assert.Equal([1f, 2f, 9f], copied.Settings.Speeds);
        Assert.Equal(1.5f, copied.Settings.Scale);
        Assert.Same(copied.Settings, copied.SameSettings); // one record referenced twice stays one record
        // The original list was Child, Leaf, Outside. In the copy the first entry was just set to
        // null, the second is the copied Leaf, and the third lies outside the tree and so stays
        // the original transform.
        Assert.Equal([null, copied.SiblingTransform, holder.Outside!.Transform], copied.Targets);
        Assert.NotNull(holder.Targets[0]);
        Assert.Equal(0, copied.Running);
        Assert.Null(copied.Callback);
        // The curve runs from 1 at time 0 to 3 at time 1, so reading 3 shows that the keys came
        // across.
        Assert.Equal(3f, copied.Curve.Evaluate(1f));
    }

    [Fact]
    public void Particle_modules_belong_to_the_copy()
    {
        var obj = new GameObject("Sparks");
        var system = obj.AddComponent<ParticleSystem>();
        system.Main.StartColor = Color.Red;
        system.Main.Duration = 2f;
        system.Emission.Bursts = [new ParticleBurst(0f, 5)];
        system.ColorOverLifetime.Color = Gradient.Between(Color.White, Color.Red);

        // Passing a component copies its whole game object and returns the matching component on
        // the copy.
        ParticleSystem copy = EngineObject.Instantiate(system);
        copy.Main.StartColor = Color.Blue;
        // This changes the gradient in place rather than assigning a new one. A shared gradient
        // would therefore turn the original green as well, and its value at 1 would no longer be
        // red.
        copy.ColorOverLifetime.Color.SetKeys([new GradientColorKey(Color.Green, 0f)], []);

        Assert.NotSame(obj, copy.GameObject);
        Assert.Equal((Color.Red, 2f), (system.Main.StartColor, system.Main.Duration));
        Assert.Equal((Color.Blue, 2f), (copy.Main.StartColor, copy.Main.Duration));
        Assert.Equal(Color.Red, system.ColorOverLifetime.Color.Evaluate(1f));
        Assert.Equal(5, copy.Emission.Bursts[0].Count);
    }

    [Fact]
    public void A_copy_shares_the_mesh_and_makes_its_own_instance_on_first_read()
    {
        var filter = new GameObject("Part").AddComponent<MeshFilter>();
        filter.SharedMesh = new Mesh("Body") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        Mesh deformed = filter.Mesh!;

        MeshFilter copy = EngineObject.Instantiate(filter);

        // SharedMesh has to be checked before Mesh is read, because the first read of Mesh gives
        // the copy an instance of its own.
        Assert.Same(deformed, copy.SharedMesh);
        Assert.NotSame(deformed, copy.Mesh);
        Assert.Same(deformed, filter.Mesh);
    }

    [Fact]
    public void A_copied_body_simulates_on_its_own()
    {
        PhysicsTestSceneGround();
        var obj = new GameObject("Crate");
        obj.Transform.Position = new Vector3(0f, 3f, 0f);
        obj.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = 2.5f;
        // Ten frames let the crate begin to fall, so the copy is taken from a body already being
        // simulated.
        for (int i = 0; i < 10; i++)
            host.RunFrame();

        Rigidbody copy = EngineObject.Instantiate(body, new Vector3(4f, 3f, 0f), Quaternion.Identity);
        // The upward speed drives the two bodies apart: ten frames later the copy must be above
        // its start at 3 while the original has dropped further.
        copy.Velocity = new Vector3(0f, 6f, 0f);
        float originalY = body.Transform.Position.Y;
        for (int i = 0; i < 10; i++)
            host.RunFrame();
        Assert.True(body.Transform.Position.Y < originalY, "the original keeps falling");
        Assert.True(copy.Transform.Position.Y > 3f, "the copy was thrown up");
        // Leaves time for both to land and settle. The ground's top is at y = 0 and the box is 2
        // high, so each centre should rest at about 1.
        for (int i = 0; i < 240; i++)
            host.RunFrame();

        Assert.Equal(2.5f, copy.Mass);
        Assert.InRange(copy.Transform.Position.Y, 0.95f, 1.05f); // resting on its own 2 m tall box
        Assert.InRange(body.Transform.Position.Y, 0.95f, 1.05f);
        Assert.InRange(copy.Transform.Position.X, 3.9f, 4.1f);
        Assert.InRange(body.Transform.Position.X, -0.1f, 0.1f);
    }

    // Original active → copy wakes once inside the call, with every field (its own and its neighbours') in place.
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_copy_wakes_once_after_its_fields_are_set_and_keeps_the_active_flag(bool active, int awakes)
    {
        var obj = new GameObject("Waker");
        var first = obj.AddComponent<Waker>();
        var second = obj.AddComponent<Waker>();
        // These fields are set after AddComponent, so the original's Awake ran while Other was
        // still null and recorded no text.
        first.Value = 3;
        second.Value = 4;
        first.Other = second;
        second.Enabled = false;
        obj.SetActive(active);

        GameObject copy = EngineObject.Instantiate(obj);
        var copies = new List<Waker>();
        copy.GetComponents(copies);

        Assert.Equal(active, copy.ActiveSelf);
        // "3+4" needs the first copy's Value and the second copy's Value to be filled in before
        // the first Awake. An inactive copy has not woken, so it shows 0 and null.
        Assert.Equal((awakes, awakes == 1 ? "3+4" : null), (copies[0].Awakes, copies[0].SeenInAwake));
        Assert.False(copies[1].Enabled);
        Assert.Equal(1, first.Awakes); // the original woke when built, not again
    }

    [Fact]
    public void A_component_that_a_neighbour_adds_on_waking_is_not_doubled()
    {
        var obj = new GameObject("Auto");
        obj.AddComponent<AddsMarker>();
        Assert.NotNull(obj.GetComponent<Marker>());

        // Both components are copied before the copy's Awake runs, so AddsMarker finds the Marker
        // already there and adds none. Waking it earlier would leave two.
        GameObject copy = EngineObject.Instantiate(obj);

        Assert.Equal([typeof(Transform), typeof(AddsMarker), typeof(Marker)], Types(copy));
    }

    // Original "Item" at local (0, 2, 0) under a parent at (1, 0, 0); the copy goes under a holder at (10, 0, 0).
    [Theory]
    [InlineData("local", 10f, 2f)]
    [InlineData("world", 1f, 2f)]
    [InlineData("at", 5f, 7f)]
    public void The_root_is_placed_by_the_arguments(string placement, float x, float y)
    {
        var first = new GameObject("First");
        first.Transform.Position = new Vector3(1f, 0f, 0f);
        var item = new GameObject("Item");
        item.Transform.SetParent(first.Transform, worldPositionStays: false);
        item.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var holder = new GameObject("Holder");
        holder.Transform.Position = new Vector3(10f, 0f, 0f);

        // The item's world position is (1, 2, 0). "local" reuses the offset (0, 2, 0) under the
        // holder and gives (10, 2, 0); "world" keeps (1, 2, 0); "at" takes (5, 7, 0) as a world
        // position even though a parent is given.
        GameObject copy = placement switch
        {
            "local" => EngineObject.Instantiate(item, holder.Transform),
            "world" => EngineObject.Instantiate(item, holder.Transform, worldPositionStays: true),
            _ => EngineObject.Instantiate(item, new Vector3(5f, 7f, 0f), Quaternion.Identity, holder.Transform),
        };

        Assert.Same(holder.Transform, copy.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(x, y, 0f), copy.Transform.Position) < 1e-4f, $"at {copy.Transform.Position}");
    }

    [Fact]
    public void A_copy_under_its_own_original_copies_the_tree_once()
    {
        var (root, _) = Tree();

        // The copy becomes a child of the very tree being copied.
        GameObject copy = EngineObject.Instantiate(root, root.Transform);

        // Three children are Child, Hidden and the copy. The copy has just two, so it did not pick
        // itself up as a child to be copied.
        Assert.Equal(3, root.Transform.ChildCount);
        Assert.Equal(2, copy.Transform.ChildCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroyed_original_is_refused_by_name(bool component)
    {
        var obj = new GameObject("Gone");
        var marker = obj.AddComponent<Marker>();
        // Takes effect at once, without ProcessDestroys. In the component case the object itself
        // survives, yet the message must still name it.
        EngineObject.DestroyImmediate(component ? marker : obj);

        // The cast gives both branches of the conditional a common type, since Marker and
        // GameObject do not convert to each other.
        var error = Assert.Throws<InvalidOperationException>(() => component ? EngineObject.Instantiate(marker) : (EngineObject)EngineObject.Instantiate(obj));

        Assert.Contains("'Gone'", error.Message);
        Assert.Contains("destroyed", error.Message);
    }

    /// <summary>
    /// Builds Root (Holder, Marker) with the children Child, which holds Leaf, and Hidden, which is
    /// inactive. Outside is a separate root, so references to it lead out of the copied tree. The
    /// Holder is returned as well so that tests can compare its fields with the copy's.
    /// </summary>
    private static (GameObject Root, Holder Holder) Tree()
    {
        var outside = new GameObject("Outside");
        var root = new GameObject("Root");
        var holder = root.AddComponent<Holder>();
        root.AddComponent<Marker>();
        var child = new GameObject("Child");
        child.Transform.SetParent(root.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        child.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        new GameObject("Leaf").Transform.SetParent(child.Transform, worldPositionStays: false);
        var hidden = new GameObject("Hidden");
        hidden.Transform.SetParent(root.Transform, worldPositionStays: false);
        hidden.SetActive(false);

        holder.Sibling = child;
        // This is Leaf, reached through its parent because no variable was kept for it.
        holder.SiblingTransform = child.Transform.GetChild(0);
        holder.Self = holder;
        holder.Outside = outside.AddComponent<Marker>();
        holder.Mesh = new Mesh("Shared");
        holder.Settings = new Settings { Speeds = [1f, 2f], Scale = 1.5f };
        // A second reference to the same object, there to show that the copy gets one new Settings
        // used twice and not two.
        holder.SameSettings = holder.Settings;
        holder.Numbers = [4, 5];
        // Mixes two targets inside the tree with one outside, so redirecting is tested for list
        // elements as well as for plain fields.
        holder.Targets = [child.Transform, holder.SiblingTransform, outside.Transform];
        holder.Curve = AnimationCurve.Linear(0f, 1f, 1f, 3f);
        return (root, holder);
    }

    /// <summary>
    /// A slab 1 thick centred at y = -0.5, which puts its top face at y = 0. It has a collider but
    /// no Rigidbody.
    /// </summary>
    private static void PhysicsTestSceneGround()
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
    }

    /// <summary>
    /// Lets a test treat object and component references alike. Any other type fails the cast.
    /// </summary>
    private static GameObject Owner(object value) => value is Component component ? component.GameObject : (GameObject)value;

    /// <summary>
    /// Lists the runtime types by index, so a comparison catches a wrong order or a doubled
    /// component as well as a missing one.
    /// </summary>
    private static List<Type> Types(GameObject obj)
    {
        var types = new List<Type>();
        for (int i = 0; i < obj.ComponentCount; i++)
            types.Add(obj.GetComponentAt(i).GetType());
        return types;
    }

    /// <summary>
    /// A plain class, not an engine object, so copying makes a new one with its list copied too,
    /// where a Mesh would be shared.
    /// </summary>
    private sealed class Settings
    {
        public List<float> Speeds = [];
        public float Scale;
    }

    /// <summary>
    /// Holder's fields are the test cases: tests look them up by name, and Tree() fills them. A new
    /// kind of reference needs a field here, a value in Tree() and a row in the theory.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public GameObject? Sibling;
        public Transform? SiblingTransform;
        public Holder? Self;
        public Marker? Outside;
        public Mesh? Mesh;
        public Settings Settings = new();
        public Settings? SameSettings;
        public int[] Numbers = [];
        public List<Transform?> Targets = [];
        public AnimationCurve Curve = new();
        [NonSerialized]
        public int Running;
        /// <summary>
        /// Carries no attribute, yet the copy's value is null: the delegate type alone keeps it
        /// from being copied.
        /// </summary>
        public Action? Callback;
    }

    /// <summary>
    /// Has no behaviour of its own; tests use it as a component to find, count or refer to.
    /// </summary>
    private sealed class Marker : Behaviour
    {
    }

    /// <summary>
    /// Adds a neighbour while waking, but only if none is there. That check gives the right result
    /// on a copy only when all copied components are attached before Awake.
    /// </summary>
    private sealed class AddsMarker : Behaviour
    {
        protected override void Awake()
        {
            if (GetComponent<Marker>() is null)
                GameObject.AddComponent<Marker>();
        }
    }

    /// <summary>
    /// Records how often it woke and what it could see at that moment. Awakes and SeenInAwake are
    /// NonSerialized, so a copy starts from 0 and null and its readings come from its own Awake.
    /// </summary>
    private sealed class Waker : Behaviour
    {
        public int Value;
        public Waker? Other;
        [NonSerialized]
        public int Awakes;
        [NonSerialized]
        public string? SeenInAwake;

        protected override void Awake()
        {
            Awakes++;
            if (Other is not null)
                SeenInAwake = $"{Value}+{Other.Value}";
        }
    }
}
