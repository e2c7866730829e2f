/*
 * Pins the order in which behaviour hooks run as objects are created, activated, updated,
 * destroyed and unloaded. Tests attach the nested Recorder, which appends "name.Hook" to a static
 * list, then drive the frame by hand through RunStarts, RunUpdate and ProcessDestroys and compare
 * that list. A newly added behaviour logs Start ahead of Update because RunStarts is called before
 * RunUpdate. The list, the scenes and the log are static state, so the constructor resets them,
 * and the class joins a test collection because xUnit does not run classes of one collection in
 * parallel.
 */
using CrashCourse.Engine.Core;
using Xunit;

namespace CrashCourse.Engine.Tests.Core;

[Collection(HostCollection.Name)]
public sealed class GameObjectLifecycleTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every one. Clearing
    /// Calls last also drops anything recorded while the reset ran.
    /// </summary>
    public GameObjectLifecycleTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
        Recorder.Calls.Clear();
    }

    [Fact]
    public void Adding_to_an_active_object_runs_awake_and_enable_at_once_and_start_later()
    {
        var obj = new GameObject("A");
        obj.AddComponent<Recorder>();
        // Both hooks have run by the time AddComponent returns, with no frame driven yet; Start
        // waits for RunStarts.
        Assert.Equal(["A.Awake", "A.OnEnable"], Recorder.Calls);
        BehaviourRunner.RunStarts();
        BehaviourRunner.RunUpdate();
        Assert.Equal(["A.Awake", "A.OnEnable", "A.Start", "A.Update"], Recorder.Calls);
    }

    [Fact]
    public void Awake_waits_for_the_first_activation_and_runs_once()
    {
        var parent = new GameObject("P");
        parent.SetActive(false);
        var child = new GameObject("C");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>();
        // The child was never switched off itself. It is inactive through P alone, and that is
        // enough to hold Awake back.
        Assert.Empty(Recorder.Calls);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        parent.SetActive(false);
        parent.SetActive(true);
        // On, off, on: the first activation gives Awake and OnEnable, the second gives OnEnable
        // alone.
        Assert.Equal(["C.Awake", "C.OnEnable", "C.OnDisable", "C.OnEnable"], Recorder.Calls);
    }

    [Fact]
    public void Disabled_behaviours_get_no_updates_and_start_only_when_first_enabled()
    {
        var obj = new GameObject("A");
        var recorder = obj.AddComponent<Recorder>();
        recorder.Enabled = false;
        BehaviourRunner.RunStarts();
        BehaviourRunner.RunUpdate();
        // The behaviour was enabled when added, hence the first two entries. Switching it off
        // before RunStarts keeps both Start and Update from running.
        Assert.Equal(["A.Awake", "A.OnEnable", "A.OnDisable"], Recorder.Calls);

        recorder.Enabled = true;
        BehaviourRunner.RunStarts();
        BehaviourRunner.RunUpdate();
        Assert.Equal(["A.Awake", "A.OnEnable", "A.OnDisable", "A.OnEnable", "A.Start", "A.Update"], Recorder.Calls);
    }

    [Fact]
    public void Update_runs_by_order_then_activation_order()
    {
        new GameObject("late").AddComponent<Recorder>();
        new GameObject("first").AddComponent<EarlyRecorder>();
        new GameObject("later").AddComponent<Recorder>();
        Recorder.Calls.Clear();
        BehaviourRunner.RunStarts();
        // Drops the Start entries, so the list holds a single update pass.
        Recorder.Calls.Clear();
        BehaviourRunner.RunUpdate();
        // The order of -5 puts "first" ahead although it was added second. The two plain Recorders
        // share an order, so "late" stays before "later".
        Assert.Equal(["first.Update", "late.Update", "later.Update"], Recorder.Calls);
    }

    [Fact]
    public void A_behaviour_enabled_during_update_joins_the_next_pass()
    {
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        BehaviourRunner.RunStarts();
        // The spawner creates its object in the middle of this pass. The new Recorder is left out
        // of the pass already running and gets Start and Update in the next round.
        BehaviourRunner.RunUpdate();
        Assert.DoesNotContain("spawned.Update", Recorder.Calls);
        BehaviourRunner.RunStarts();
        BehaviourRunner.RunUpdate();
        Assert.Contains("spawned.Update", Recorder.Calls);
        Assert.True(spawner.Spawned);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        var parent = new GameObject("P");
        var child = new GameObject("C");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>();
        Recorder.Calls.Clear();

        EngineObject.Destroy(parent);
        // Destroy only queues the object: until ProcessDestroys runs it still exists and no hook
        // has fired.
        Assert.True(parent.Exists());
        Assert.Empty(Recorder.Calls);

        SceneManager.ProcessDestroys();
        Assert.False(parent.Exists());
        Assert.False(child.Exists());
        // Index 0 is the Transform, so this shows that the built-in component goes with its object
        // and that the slot can still be read afterwards.
        Assert.False(child.GetComponentAt(0).Exists());
        Assert.Equal(["C.OnDisable", "C.OnDestroy"], Recorder.Calls);
        // The child hung under P, so removing that one root empties the scene.
        Assert.Equal(0, SceneManager.ActiveScene.RootCount);
        EngineObject.Destroy(parent); // a second destroy is harmless
        SceneManager.ProcessDestroys();
    }

    [Fact]
    public void A_throwing_hook_is_logged_with_the_path_and_stops_only_that_call()
    {
        var lines = new List<string>();
        Log.LineWritten += (_, line) => lines.Add(line);
        var root = new GameObject("Root");
        var child = new GameObject("Thrower");
        child.Transform.SetParent(root.Transform);
        child.AddComponent<Thrower>();
        new GameObject("After").AddComponent<Recorder>();
        BehaviourRunner.RunStarts();
        for (int i = 0; i < 3; i++)
            BehaviourRunner.RunUpdate();

        Assert.Equal(3, Recorder.Calls.Count(c => c == "After.Update"));
        // Update throws in three passes but is reported in full once. The repeats are counted, and
        // FlushHookFaultCounts writes the total of 3.
        Assert.Single(lines, l => l.Contains("Update of Root/Thrower (Thrower) threw"));
        Log.FlushHookFaultCounts();
        Assert.Contains(lines, l => l.Contains("threw InvalidOperationException 3 times"));
    }

    [Fact]
    public void Component_lookup_through_parents_and_children()
    {
        var root = new GameObject("Root");
        var marker = root.AddComponent<Spawner>();
        var child = new GameObject("Child");
        child.Transform.SetParent(root.Transform);
        var grandchild = new GameObject("Grandchild");
        grandchild.Transform.SetParent(child.Transform);
        var deep = grandchild.AddComponent<EarlyRecorder>();

        Assert.Same(marker, grandchild.GetComponentInParent<Spawner>());
        // The search begins at the object itself and accepts derived types, so asking for Recorder
        // finds the EarlyRecorder on the grandchild.
        Assert.Same(deep, grandchild.GetComponentInParent<Recorder>());
        Assert.Same(deep, root.GetComponentInChildren<EarlyRecorder>());
        // Switching off the middle object makes the grandchild inactive in the hierarchy, so the
        // downward search skips it unless inactive objects are asked for.
        child.SetActive(false);
        Assert.Null(root.GetComponentInChildren<EarlyRecorder>());
        Assert.Same(deep, root.GetComponentInChildren<EarlyRecorder>(includeInactive: true));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void Layers_outside_0_to_31_are_refused(int layer) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new GameObject("A").Layer = layer);

    [Fact]
    public void Unloading_a_scene_destroys_its_objects_and_the_launch_scene_stays()
    {
        Scene launch = SceneManager.LaunchScene;
        Scene course = SceneManager.CreateScene("Course");
        var obj = new GameObject("Hazard", course);
        obj.AddComponent<Recorder>();
        // Unloading does the destroying itself: the object is gone and OnDestroy is logged without
        // a call to ProcessDestroys.
        SceneManager.UnloadScene(course);
        Assert.False(obj.Exists());
        Assert.Contains("Hazard.OnDestroy", Recorder.Calls);
        Assert.Throws<InvalidOperationException>(() => SceneManager.UnloadScene(launch));
    }

    /// <summary>
    /// Left unsealed so that EarlyRecorder inherits the hooks. All instances write to one list,
    /// which is what makes the order across objects comparable.
    /// </summary>
    internal class Recorder : Behaviour
    {
        public static readonly List<string> Calls = new();

        protected override void Awake() => Calls.Add(Name + ".Awake");

        protected override void OnEnable() => Calls.Add(Name + ".OnEnable");

        protected override void Start() => Calls.Add(Name + ".Start");

        protected override void Update() => Calls.Add(Name + ".Update");

        protected override void OnDisable() => Calls.Add(Name + ".OnDisable");

        protected override void OnDestroy() => Calls.Add(Name + ".OnDestroy");
    }

    /// <summary>
    /// A lower order updates earlier, so -5 runs ahead of a Recorder without the attribute.
    /// </summary>
    [UpdateOrder(-5)]
    internal sealed class EarlyRecorder : Recorder
    {
    }

    internal sealed class Spawner : Behaviour
    {
        public bool Spawned { get; private set; }

        protected override void Update()
        {
            // Keeps later passes from spawning again, so there is one "spawned" object however
            // often Update runs.
            if (Spawned)
                return;
            Spawned = true;
            new GameObject("spawned").AddComponent<Recorder>();
        }
    }

    internal sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
