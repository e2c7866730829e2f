/*
 * Pins down how an entity hosts its components: when they go live, in which order their hooks run,
 * and how removal, hiding and exceptions act in mid-pass. An added component is bound at once but
 * waits until the host step of the next frame takes it in, and gets its first hooks in the frame
 * after that. Removing a live component detaches it at once, yet it stays listed until the next
 * host step. Probes write each call as "Label.Hook", and stage.Record returns the calls made while
 * its action runs, so most tests compare whole call sequences.
 */
namespace CrashCourse.Game.Tests.Entity;

[Collection(HostCollection.Name)]
public sealed class EntityLogicTests : IDisposable
{
    private readonly EntityStage stage = new();

    public void Dispose() => stage.Dispose();

    [Fact]
    public void Components_get_hooks_from_the_frame_after_their_attach_in_ascending_priority()
    {
        var car = stage.Show<TestEntityLogic>("Car");
        var reset = stage.Probe("Reset", EntityComponentID.CarPartsReset, EntityComponentPriority.CarPartsReset);
        var controller = stage.Probe("Controller", EntityComponentID.CarController);

        // Attach runs inside AddComponent, in call order. The frame that takes the components in
        // gives them no hook yet.
        var attachFrame = stage.Record(() =>
        {
            car.AddComponent(reset);
            car.AddComponent(controller);
            stage.Frame();
        });
        var nextFrame = stage.Record(stage.Frame);

        Assert.Equal(["Reset.Attach", "Controller.Attach"], attachFrame);
        // Controller was added second but has the lower priority value, so it runs first. All
        // updates finish before the first late hook.
        Assert.Equal(["Controller.Update", "Reset.Update", "Controller.Late", "Reset.Late"], nextFrame);
    }

    [Fact]
    public void Equal_priorities_keep_their_attach_order_across_re_sorts()
    {
        var car = stage.Show<TestEntityLogic>("Car");
        var a = stage.Probe("A", EntityComponentID.CarEngine);
        var b = stage.Probe("B", EntityComponentID.CameraFocus);
        var c = stage.Probe("C", EntityComponentID.CarPartChange);
        var limit = stage.Probe("Limit", EntityComponentID.CarVelocityLimit, EntityComponentPriority.CarVelocityLimit);
        // Limit is added first but sorts last by priority, which leaves the three equal ones to
        // show the attach order.
        car.AddComponent(limit);
        car.AddComponent(a);
        car.AddComponent(b);
        car.AddComponent(c);
        stage.Frame();
        Assert.Equal(["A", "B", "C", "Limit"], Labels(car));

        car.RemoveComponent(b);
        var d = stage.Probe("D", EntityComponentID.CarBooster);
        car.AddComponent(d);
        // E reuses the id of the removed B, yet must line up behind D: the place depends on when
        // it was attached, not on the id.
        var e = stage.Probe("E", EntityComponentID.CameraFocus);
        car.AddComponent(e);
        stage.Frame();

        Assert.Equal(["A", "C", "D", "E", "Limit"], Labels(car));
    }

    [Fact]
    public void A_component_removing_itself_in_its_update_gets_no_late_hook_and_leaves_the_list_after_the_step()
    {
        var car = stage.Show<TestEntityLogic>("Car");
        var quitter = stage.Probe("Quitter", EntityComponentID.CarBooster);
        var other = stage.Probe("Other", EntityComponentID.CarEngine);
        car.AddComponent(quitter);
        car.AddComponent(other);
        stage.Frame();
        // The removal happens while the host walks its list. Quitter is detached on the spot,
        // between its own update and the next one, but may only leave the list after the step, or
        // the walk would skip or repeat an entry.
        quitter.OnUpdateAction = self => self.RemoveSelf();

        var frame = stage.Record(stage.Frame);

        Assert.Equal(["Quitter.Update", "Quitter.Detach", "Other.Update", "Other.Late"], frame);
        Assert.Equal(["Other"], Labels(car));
        Assert.False(car.ContainComponent(EntityComponentID.CarBooster));
        Assert.Null(quitter.ownerEntity);
        Assert.False(quitter.Available);
    }

    [Fact]
    public void Removing_a_waiting_component_detaches_it_at_once_and_it_is_never_updated()
    {
        var car = stage.Show<TestEntityLogic>("Car");
        var probe = stage.Probe("P", EntityComponentID.CarEngine);

        var calls = stage.Record(() =>
        {
            car.AddComponent(probe);
            // A component that never went live is in no pass, so it can be dropped without waiting
            // for a host step. The two frames afterwards show that nothing of it was left behind
            // to be taken in.
            car.RemoveComponent(EntityComponentID.CarEngine);
            Assert.False(car.ContainComponent(EntityComponentID.CarEngine));
            Assert.Null(probe.ownerEntity);
            stage.Frame();
            stage.Frame();
        });

        Assert.Equal(["P.Attach", "P.Detach"], calls);
        Assert.Empty(Labels(car));
    }

    [Fact]
    public void A_pending_removal_is_still_contained_but_not_returned_and_a_replacement_in_the_same_frame_goes_live()
    {
        var car = stage.Show<TestEntityLogic>("Car");
        int id = EntityComponentID.CarEngine;
        var old = stage.Probe("Old", id);
        car.AddComponent(old);
        stage.Frame();

        // After a removal the two lookups disagree until the next host step: ContainComponent
        // still counts the old component, GetComponent no longer returns it. Code that checks one
        // and then uses the other must allow for null.
        car.RemoveComponent(id);
        Assert.True(car.ContainComponent(id));
        Assert.Null(car.GetComponent(id));

        var replacement = stage.Probe("New", id);
        // The id counts as free for adding as soon as its holder is pending removal, and lookups
        // then return the waiting replacement.
        car.AddComponent(replacement);
        Assert.True(car.ContainComponent(id));
        Assert.Same(replacement, car.GetComponent(id));

        var removalFrame = stage.Record(stage.Frame);
        var liveFrame = stage.Record(stage.Frame);

        // This frame drops the old component, which was already detached by the remove call, and
        // takes in the new one. Neither gets a hook.
        Assert.Empty(removalFrame);
        Assert.Equal(["New.Update", "New.Late"], liveFrame);
        Assert.Same(replacement, car.GetComponent(id));
        Assert.Equal(["New"], Labels(car));
    }

    [Fact]
    public void A_replacement_waiting_behind_a_pending_removal_can_be_removed_too()
    {
        var car = stage.Show<TestEntityLogic>("Car");
        int id = EntityComponentID.CarEngine;
        car.AddComponent(stage.Probe("Old", id));
        stage.Frame();
        car.RemoveComponent(id);
        var replacement = stage.Probe("New", id);
        car.AddComponent(replacement);

        var calls = stage.Record(() =>
        {
            // Two components share the id here. The second remove must hit the waiting
            // replacement, not stop at the old one that is already on its way out.
            car.RemoveComponent(id);
            stage.Frame();
        });

        Assert.Equal(["New.Detach"], calls);
        Assert.False(car.ContainComponent(id));
        Assert.Empty(Labels(car));
    }

    [Fact]
    public void Hiding_detaches_in_ascending_priority_then_the_waiting_ones_skipping_pending_removals_and_leaves_the_queues()
    {
        var car = stage.Show<TestEntityLogic>("Car");
        car.AddComponent(stage.Probe("Reset", EntityComponentID.CarPartsReset, EntityComponentPriority.CarPartsReset));
        car.AddComponent(stage.Probe("Limit", EntityComponentID.CarVelocityLimit, EntityComponentPriority.CarVelocityLimit, needFixed: true));
        car.AddComponent(stage.Probe("Engine", EntityComponentID.CarEngine, needLate: true));
        car.AddComponent(stage.Probe("Removed", EntityComponentID.CarBooster));
        stage.Frame();
        // Limit alone asks for the fixed queue and Engine alone for the late queue, so each holds
        // the entity once before the hide.
        Assert.Equal(1, stage.Manager.CountInFixedUpdateQueue(car.Entity!));
        Assert.Equal(1, stage.Manager.CountInLateUpdateQueue(car.Entity!));

        var calls = stage.Record(() =>
        {
            car.RemoveComponent(EntityComponentID.CarBooster);
            car.AddComponent(stage.Probe("Waiting", EntityComponentID.CarWheelSync));
            stage.Manager.HideEntity(car.Entity!);
        });

        // Removed.Detach comes from the explicit remove and must not appear again during the hide.
        // Live components then go in ascending priority, Engine, Limit, Reset, and the one still
        // waiting goes last.
        Assert.Equal(["Removed.Detach", "Waiting.Attach", "Engine.Detach", "Limit.Detach", "Reset.Detach", "Waiting.Detach"], calls);
        Assert.Equal(0, stage.Manager.CountInFixedUpdateQueue(car.Entity!));
        Assert.Equal(0, stage.Manager.CountInLateUpdateQueue(car.Entity!));
        Assert.Empty(Labels(car));

        // While the entity is hidden an add is ignored, so nothing can carry over into its next
        // showing.
        car.AddComponent(stage.Probe("WhileHidden", EntityComponentID.CarEngine));
        Assert.False(car.ContainComponent(EntityComponentID.CarEngine));
    }

    [Fact]
    public void A_shown_again_entity_starts_with_no_components_and_takes_new_ones()
    {
        var car = stage.Show<TestEntityLogic>("Car");
        car.AddComponent(stage.Probe("First", EntityComponentID.CarEngine, needFixed: true));
        stage.Frame();
        stage.Manager.HideEntity(car.Entity!);

        // The same game object is shown under a new id. First must be gone with its queue entry,
        // and Second must bring the entity back into the fixed queue exactly once.
        stage.Manager.ShowEntity(99, car.GameObject, "Entity/Car", "Test", 0, null);
        car.AddComponent(stage.Probe("Second", EntityComponentID.CarEngine, needFixed: true));
        stage.Frame();
        var calls = stage.Record(() =>
        {
            stage.FixedStep();
            stage.Frame();
        });

        Assert.Equal(["Second.Fixed", "Second.Update", "Second.Late"], calls);
        Assert.Equal(1, stage.Manager.CountInFixedUpdateQueue(car.Entity!));
    }

    /// <summary>
    /// The entity stays queued when a component needs fixed steps or when the logic itself does.
    /// The second case keeps the membership after Stick has gone because SelfNeedFixedUpdate is
    /// set.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void The_fixed_queue_follows_the_components_that_ask_for_it(bool selfNeedFixedUpdate, int membershipAfterRemoval)
    {
        var car = stage.Show<TestEntityLogic>("Car");
        car.SelfNeedFixedUpdate = selfNeedFixedUpdate;
        var stick = stage.Probe("Stick", EntityComponentID.CarStickOnRoad, needFixed: true);
        car.AddComponent(stick);
        car.AddComponent(stage.Probe("Engine", EntityComponentID.CarEngine));
        // Neither the flag nor the waiting component queues the entity by itself; membership is
        // only worked out in the host step.
        Assert.Equal(0, stage.Manager.CountInFixedUpdateQueue(car.Entity!));
        stage.Frame();
        Assert.Equal(1, stage.Manager.CountInFixedUpdateQueue(car.Entity!));
        Assert.Equal(["Stick.Fixed"], stage.Record(stage.FixedStep));

        car.RemoveComponent(stick);
        // Still queued until the next host step, but the removed component gets no fixed step.
        Assert.Equal(1, stage.Manager.CountInFixedUpdateQueue(car.Entity!));
        Assert.Empty(stage.Record(stage.FixedStep));
        stage.Frame();

        Assert.Equal(membershipAfterRemoval, stage.Manager.CountInFixedUpdateQueue(car.Entity!));
        Assert.Equal(membershipAfterRemoval == 1, car.FixedUpdating);
    }

    [Fact]
    public void The_late_queue_gives_a_second_late_hook_only_to_components_that_ask_for_it()
    {
        var car = stage.Show<TestEntityLogic>("Car");
        car.AddComponent(stage.Probe("Plain", EntityComponentID.CarEngine));
        car.AddComponent(stage.Probe("Late", EntityComponentID.CarBooster, needLate: true));
        stage.Frame();

        var calls = stage.Record(stage.Frame);

        // The first two late hooks belong to the entity's normal pass, which serves every live
        // component. The last one comes from the late queue afterwards, so a component that asks
        // for it must cope with two late calls per frame.
        Assert.Equal(["Plain.Update", "Late.Update", "Plain.Late", "Late.Late", "Late.Late"], calls);
    }

    [Fact]
    public void A_component_that_hides_its_entity_ends_the_pass_at_once()
    {
        var car = stage.Show<TestEntityLogic>("Car");
        var hider = stage.Probe("Hider", EntityComponentID.CarEngine);
        car.AddComponent(hider);
        car.AddComponent(stage.Probe("Later", EntityComponentID.CarBooster));
        stage.Frame();
        // Hiding from inside an update detaches everything, including Later, whose turn had not
        // come. The pass must then stop, since going on would call hooks on components without an
        // owner.
        hider.OnUpdateAction = self => stage.Manager.HideEntity(self.ownerEntity!.Entity!);

        var calls = stage.Record(stage.Frame);

        Assert.Equal(["Hider.Update", "Hider.Detach", "Later.Detach"], calls);
        Assert.False(car.Available);
    }

    /// <summary>
    /// Follower has the higher priority value and so runs after Thrower: its hook is missing from
    /// the failed pass and present in the next. ThrowOnceIn makes only the first pass fail.
    /// </summary>
    [Theory]
    [InlineData("Update", "OnEntityUpdate")]
    [InlineData("Late", "OnEntityLateUpdate")]
    [InlineData("Fixed", "OnEntityFixedUpdate")]
    public void A_throwing_hook_ends_the_pass_with_a_log_line_and_the_next_frame_runs_again(string hook, string logged)
    {
        var car = stage.Show<TestEntityLogic>("Car");
        var thrower = stage.Probe("Thrower", EntityComponentID.CarEngine, needFixed: true);
        car.AddComponent(thrower);
        car.AddComponent(stage.Probe("Follower", EntityComponentID.CarVelocityLimit, EntityComponentPriority.CarVelocityLimit, needFixed: true));
        stage.Frame();
        Action pass = hook == "Fixed" ? stage.FixedStep : stage.Frame;
        thrower.ThrowOnceIn = hook;
        // A failed host step leaves it waiting; the next one applies it.
        car.AddComponent(stage.Probe("Newcomer", EntityComponentID.CarBooster));

        var failed = stage.Record(pass);
        var again = stage.Record(pass);

        Assert.DoesNotContain("Follower." + hook, failed);
        Assert.Contains("Follower." + hook, again);
        var line = Assert.Single(stage.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(logged, line.Message);
        Assert.Contains("Car (ProbeComponent)", line.Message);
        Assert.Contains("Thrower failed in " + hook, line.Message);
        // The second frame is the first host step to finish, so it takes Newcomer in without
        // updating it yet. In the "Fixed" case only fixed steps run, no host step, and Newcomer is
        // still waiting.
        if (hook != "Fixed")
        {
            Assert.DoesNotContain("Newcomer.Update", again);
            Assert.Contains("Newcomer", Labels(car));
        }
    }

    /// <summary>
    /// A clash with a live component is only logged and the newcomer is left untouched: no attach
    /// call, no owner, and the first one stays in place.
    /// </summary>
    [Fact]
    public void Adding_under_an_attached_id_is_refused_with_a_warning_before_binding()
    {
        var car = stage.Show<TestEntityLogic>("Car");
        int id = EntityComponentID.CarEngine;
        var first = stage.Probe("First", id);
        car.AddComponent(first);
        stage.Frame();
        var second = stage.Probe("Second", id);

        var calls = stage.Record(() => car.AddComponent(second));

        Assert.Empty(calls);
        Assert.Null(second.ownerEntity);
        Assert.Same(first, car.GetComponent(id));
        var line = Assert.Single(stage.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("'Car'", line.Message);
        Assert.Contains("id " + id, line.Message);
        Assert.Contains(nameof(ProbeComponent), line.Message);
    }

    /// <summary>
    /// Unlike a clash with a live component, a clash with one that is still waiting throws. No
    /// frame runs here, which keeps First in that state.
    /// </summary>
    [Fact]
    public void Adding_under_an_id_already_waiting_throws_before_binding()
    {
        var car = stage.Show<TestEntityLogic>("Car");
        int id = EntityComponentID.CarEngine;
        var first = stage.Probe("First", id);
        car.AddComponent(first);
        // A different class is used so that the message can be checked for naming both sides of
        // the clash.
        var second = new OtherProbe(id);

        var error = Assert.Throws<GameLogicException>(() => car.AddComponent(second));

        Assert.Contains("'Car'", error.Message);
        Assert.Contains("id " + id, error.Message);
        Assert.Contains(nameof(OtherProbe), error.Message);
        Assert.Contains(nameof(ProbeComponent), error.Message);
        Assert.Null(second.ownerEntity);
        Assert.False(second.Available);
        Assert.Same(first, car.GetComponent(id));
    }

    [Fact]
    public void A_logic_that_hosts_no_components_ignores_every_component_call()
    {
        var flag = stage.Show<NonHostingEntityLogic>("Flag");
        var probe = stage.Probe("P", EntityComponentID.CarEngine, needFixed: true);

        var calls = stage.Record(() =>
        {
            flag.AddComponent(probe);
            stage.Frame();
            stage.Frame();
            flag.RemoveComponent(probe);
        });

        Assert.Empty(calls);
        Assert.False(flag.ContainComponent(EntityComponentID.CarEngine));
        Assert.Null(flag.GetComponent(EntityComponentID.CarEngine));
        // Such a logic has no component list at all, so callers that read SortedComponents must
        // expect null.
        Assert.Null(flag.SortedComponents);
        Assert.Equal(0, stage.Manager.CountInFixedUpdateQueue(flag.Entity!));
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        var car = stage.Show<TestEntityLogic>("Car");
        // QuietComponent overrides no hook and records nothing, so any bytes counted below come
        // from the host and not from the test's own logging.
        car.AddComponent(new QuietComponent(EntityComponentID.CarStickOnRoad, needQueues: true));
        car.AddComponent(new QuietComponent(EntityComponentID.CarEngine, needQueues: false));
        // The warm-up lets the components go live, the queues reach their final size and
        // first-call costs pass, all of which would otherwise be counted.
        for (int i = 0; i < 10; i++)
        {
            stage.FixedStep();
            stage.Frame();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            stage.FixedStep();
            stage.Frame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Reads the live order as text. It needs a logic that hosts components and holds only probes,
    /// as the cast throws on any other component class.
    /// </summary>
    private static List<string> Labels(EntityLogic logic)
    {
        var labels = new List<string>();
        foreach (var component in logic.SortedComponents!)
            labels.Add(((ProbeComponent)component).Label);
        return labels;
    }

    private sealed class OtherProbe(int id) : EntityComponentBase
    {
        public override int ID => id;
    }

    /// <summary>
    /// One flag drives both queues, so a single component puts the entity through the fixed and the
    /// late queue in the allocation test.
    /// </summary>
    private sealed class QuietComponent(int id, bool needQueues) : EntityComponentBase
    {
        public override int ID => id;

        public override bool NeedFixedUpdate => needQueues;

        public override bool NeedLateUpdate => needQueues;
    }
}
