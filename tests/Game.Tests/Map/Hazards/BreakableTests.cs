/*
 * Tests how breakable bodies and item stacks break, reset and break again, using small scenes
 * built in code. BuildBody and BuildGroup assemble the objects while inactive and activate them
 * once wired; a test then steps the shared HazardStage and compares poses, flags and effects.
 * Random draws can be queued on the stage, so factors and shuffles have exact expected results,
 * and they must be queued before the call that consumes them. CollisionRecorder gives one test the
 * view of the other collision partner.
 */
using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;
using static CrashCourse.Game.DynamicObject;
using GameMap = CrashCourse.Game.Map;

namespace CrashCourse.Game.Tests.Map.Hazards;

/// <summary>Breakable hazard bodies and item groups at a fixed 1/60 s step, with scripted draws.</summary>
[Collection(HostCollection.Name)]
public sealed class BreakableTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets its own stage,
    /// and Dispose ends it before the next one starts.
    /// </summary>
    private readonly HazardStage stage = new();

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// Factors are listed part by part, torque first. In the second case the sources sum to (10, 5,
    /// 0): the force factor 0.5 gives part 0 (5, 2.5, 0), and 1.2 gives part 1 (12, 6, 0). In the
    /// third, 120 times 1/60 s is 2, which the torque factors 0.5 and 1.2 turn into spins of 1 and
    /// 2.4 with no conversion from degrees to radians.
    /// </summary>
    public static TheoryData<string, (Vector3, Vector3)[], float[], Vector3[], Vector3[]> Sources() => new()
    {
        // why, sources (velocity, angular speed), factors (torque then force, per part), expected part velocities, spins
        { "no sources: the parts simply fall", [], [0.5f, 1.2f, 1.2f, 0.5f], [Vector3.Zero, Vector3.Zero], [Vector3.Zero, Vector3.Zero] },
        {
            "two sources add up; each part has its own factor",
            [(new(10f, 0f, 0f), Vector3.Zero), (new(0f, 5f, 0f), Vector3.Zero)], [1f, 0.5f, 1f, 1.2f],
            [new(5f, 2.5f, 0f), new(12f, 6f, 0f)], [Vector3.Zero, Vector3.Zero]
        },
        {
            "an angular speed in degrees per second times the step becomes a spin in rad/s",
            [(Vector3.Zero, new(0f, 120f, 0f))], [0.5f, 1f, 1.2f, 1f],
            [Vector3.Zero, Vector3.Zero], [new(0f, 1f, 0f), new(0f, 2.4f, 0f)]
        },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void A_break_gives_every_part_a_1_kg_body_carrying_the_summed_source_motion_by_its_own_factors(
        string why, (Vector3, Vector3)[] sources, float[] factors, Vector3[] expectedVelocities, Vector3[] expectedSpins)
    {
        // The text only labels the case in the test output; the discard marks it as deliberately
        // unread.
        _ = why;
        Body body = BuildBody(parts: 2, sources);
        stage.Frames();   // a frame of 1/60 s: the delta time of a break from a routine
        // Queued after the frame, so that the draws go to the break and not to anything that frame
        // might draw.
        stage.Random.Enqueue(factors);

        body.Root.Break();

        Assert.True(body.Root.IsBreak);
        Assert.Equal(2, body.Root.InstantiatedRigidbodies.Count);
        for (int i = 0; i < 2; i++)
        {
            // The rigid bodies come in the order of the parts, which is what lets one index pair
            // part, body and expected values.
            Rigidbody part = body.Root.InstantiatedRigidbodies[i];
            Assert.Same(body.Parts[i], part.GameObject);
            Assert.Equal((1f, true, false), (part.Mass, part.UseGravity, part.IsKinematic));
            AssertClose(expectedVelocities[i], part.Velocity, 1e-4f);
            AssertClose(expectedSpins[i], part.AngularVelocity, 1e-4f);
        }
        // Checks the ranges that were asked for, not the values: two parts with two draws each
        // make four. Take(4) leaves any later draws out of the check.
        Assert.Equal([(0.5f, 1.2f), (0.5f, 1.2f), (0.5f, 1.2f), (0.5f, 1.2f)], stage.Random.Draws.Take(4));
    }

    [Fact]
    public void A_body_breaks_once_inside_the_collision_callback_the_other_callbacks_of_that_step_come_and_the_parts_move_from_the_next_step()
    {
        // The source moves along Z only, an axis the falling ball does not use, so progress along
        // Z shows the carried motion.
        Body body = BuildBody(parts: 2, [(new Vector3(0f, 0f, 3f), Vector3.Zero)]);
        Rigidbody ball = HazardStage.DynamicBox("Ball", new Vector3(0f, 3f, 0f), mass: 5f);
        ball.GameObject.AddComponent<CollisionRecorder>();
        ball.Velocity = new Vector3(0f, -10f, 0f);
        var heard = ball.GetComponent<CollisionRecorder>()!;

        int frames = 0;
        // Waits at most 60 frames for the hit. A miss ends the loop as well and is caught by the
        // assertion after it.
        while (!body.Root.IsBreak && frames++ < 60)
            stage.Frames();

        Assert.True(body.Root.IsBreak);
        // The ball heard its own enter of the same step, with a part of the body.
        Assert.Contains(heard.Entered, c => body.Parts.Contains(c.GameObject));
        Assert.Equal(2, body.Root.InstantiatedRigidbodies.Count);
        // Taken straight after the step of the break, so the next single step must already move
        // each part.
        Vector3[] broken = body.Parts.Select(p => p.Transform.Position).ToArray();
        stage.Frames();
        Assert.All(body.Parts.Zip(broken), p => Assert.True(p.First.Transform.Position.Z > p.Second.Z, $"{p.First.Name} did not move in the step after the break"));
        // A second collision breaks nothing more.
        stage.Frames(30);
        Assert.Equal(2, body.Root.InstantiatedRigidbodies.Count);
        Assert.DoesNotContain(stage.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Broken_parts_stand_at_the_top_of_their_own_course_scene()
    {
        Scene course = SceneManager.CreateScene("Course");
        SceneManager.SetActiveScene(course);
        Body body = BuildBody(parts: 2);
        // Switching the active scene away first makes the test meaningful: parts that went to the
        // active scene instead of the body's own would now land in the wrong one.
        SceneManager.SetActiveScene(SceneManager.LaunchScene);

        body.Root.Break();

        var roots = new List<GameObject>();
        course.GetRootGameObjects(roots);
        Assert.All(body.Parts, p => Assert.Null(p.Transform.Parent));
        Assert.All(body.Parts, p => Assert.Same(course, p.Scene));
        // Assert.Subset takes the superset first. The course scene may hold other roots, such as
        // the body itself.
        Assert.Subset(roots.ToHashSet(), body.Parts.ToHashSet());
    }

    [Fact]
    public void Kinematic_and_static_neighbours_never_break_a_body_a_dynamic_one_does()
    {
        Body body = BuildBody(parts: 1);
        // The part reaches down to y = -0.5, so a ground top at -0.4 overlaps it by 0.1 m.
        HazardStage.Ground(top: -0.4f);                         // static ground overlapping the part
        // A 1 m box centred at x = 0.9 starts at 0.4, while the part ends at 0.5: again an overlap
        // of 0.1 m, so contact is certain and only the kind of neighbour decides.
        GameObject other = HazardStage.Box("OtherHazard", null, new Vector3(0.9f, 0f, 0f), Vector3.One).GameObject;
        HazardStage.Kinematic(other);                           // a kinematic neighbour overlapping it
        stage.Frames(30);
        Assert.False(body.Root.IsBreak);

        HazardStage.DynamicBox("Car", new Vector3(0f, 1.2f, 0f));
        stage.Frames(30);
        Assert.True(body.Root.IsBreak);
    }

    [Fact]
    public void A_reset_mid_explosion_puts_every_part_back_without_a_body_revives_the_switched_behaviours_and_plays_nothing_more()
    {
        ParticleSystem[] effects = [Effect("Blast0"), Effect("Blast1"), Effect("Blast2")];
        Body body = BuildBody(parts: 2, effects: effects);
        var switched = new GameObject("Propeller").AddComponent<RotateObject>();
        body.Root.disableScriptsWhenBreak.Add(switched);
        // Equal bounds fix the interval at 0.5 s, or 30 frames. The effects are then due at about
        // frames 0, 30 and 60 after the break, and frame 40 lies between the second and the third.
        body.Root.explosionMinInterval = body.Root.explosionMaxInterval = 0.5f;
        // Local poses are kept because a break takes the parts out of the body and the reset must
        // put them back under it.
        Vector3[] localPoses = body.Parts.Select(p => p.Transform.LocalPosition).ToArray();

        body.Root.Break();
        Assert.False(switched.Enabled);
        Assert.Equal(1, effects.Count(e => e.IsEmitting));
        stage.Frames(40);                                       // the second effect has played, the third waits
        Assert.Equal(2, effects.Count(e => e.IsEmitting));
        body.Root.ResetObject();

        Assert.False(body.Root.IsBreak);
        Assert.True(switched.Enabled);
        Assert.Empty(body.Root.InstantiatedRigidbodies);
        for (int i = 0; i < 2; i++)
        {
            Assert.Same(body.Root.Transform, body.Parts[i].Transform.Parent);
            Assert.Equal(localPoses[i], body.Parts[i].Transform.LocalPosition);
            // Read in the same frame as the reset, so the rigid body must be gone at once and not
            // at the end of the frame.
            Assert.Null(body.Parts[i].GetComponent<Rigidbody>());
        }
        Assert.Null(body.Root.explosionCancellation);
        Assert.Equal(0, effects.Count(e => e.IsEmitting));
        // Two seconds are well past the time the third effect was due, so a sequence that survived
        // the reset would show up.
        stage.Frames(120);
        Assert.Equal(0, effects.Count(e => e.IsEmitting));
        // The parts are shapes of the kinematic body again: they hang where they were and do not fall.
        Assert.Equal(localPoses[0], body.Parts[0].Transform.LocalPosition);
    }

    [Fact]
    public void A_body_broken_again_after_a_reset_plays_its_explosions_in_a_new_order()
    {
        ParticleSystem[] effects = [Effect("Blast0"), Effect("Blast1"), Effect("Blast2")];
        Body body = BuildBody(parts: 1, effects: effects);
        // Each shuffle takes three draws, one swap partner per slot. The first, 2, 1, 2, turns 0 1
        // 2 into 2 1 0. The second, 1, 2, 2, starts from that result and not from the authored
        // order: swapping slots 0 and 1 gives 1 2 0, then slots 1 and 2 gives 1 0 2.
        stage.Random.EnqueueIntegers(2, 1, 2, 1, 2, 2);   // the forward swaps of two shuffles of three

        body.Root.Break();
        string[] first = body.Root.ShuffledExplosionFxs.Select(f => f.GameObject.Name).ToArray();
        body.Root.ResetObject();
        body.Root.Break();
        string[] second = body.Root.ShuffledExplosionFxs.Select(f => f.GameObject.Name).ToArray();

        Assert.Equal(["Blast2", "Blast1", "Blast0"], first);
        Assert.Equal(["Blast1", "Blast0", "Blast2"], second);
    }

    [Fact]
    public void A_failed_rocket_breaks_its_body_once_and_flies_again_after_its_body_and_it_are_reset()
    {
        var rocketObject = new GameObject("Rocket");
        rocketObject.SetActive(false);
        var hull = new GameObject("Hull");
        hull.Transform.SetParent(rocketObject.Transform, false);
        Rocket rocket = rocketObject.AddComponent<Rocket>();
        rocket.moveRoot = hull.Transform;
        // Go by the outcome and not the name: with 1 the launch ends in a break, and with 0
        // further down the rocket flies.
        rocket.launchSuccessProbability = 1f;
        rocket.startMovementEventProbabilityConfigs = [new StartMovementEventProbabilityConfig(StartMoveEvent.WhenReady, 1f)];
        // Equal bounds make the wait exactly 0.5 s, which is the 30 frames stepped after the
        // event.
        rocket.waitingMinTime = rocket.waitingMaxTime = 0.5f;
        Body body = BuildBody(parts: 2, parent: hull.Transform);
        // This entry is what disables the rocket when its body breaks and enables it again when
        // the body is reset.
        body.Root.disableScriptsWhenBreak.Add(rocket);
        rocket.dynamicBreakableObjectRoot = body.Root;
        rocketObject.SetActive(true);
        // The body is listed ahead of the rocket that depends on it.
        GameMap map = CourseRoot(body.Root, rocket);

        stage.Fire("Ready");
        stage.Frames(30);
        Assert.True(body.Root.IsBreak);
        Assert.False(rocket.Enabled);
        body.Root.Break();                                      // a collision after the failure does nothing more
        Assert.Equal(2, body.Root.InstantiatedRigidbodies.Count);

        map.ResetMapObjects();
        Assert.True(rocket.Enabled);
        Assert.False(body.Root.IsBreak);
        rocket.launchSuccessProbability = 0f;
        stage.Fire("Ready");
        // 30 frames go to the wait and leave about half a second of flight to get above 5 m.
        stage.Frames(60);
        Assert.True(hull.Transform.Position.Y > 5f, $"the rocket stands at {hull.Transform.Position.Y}");
        Assert.False(body.Root.IsBreak);
    }

    public static TheoryData<bool, bool> Loads() => new()
    {
        { false, false },   // item colliders authored off: nothing stirs
        { true, true },     // authored on: a held item inside the volume sets the pile off in the first step
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void An_item_group_is_held_at_load_unless_its_item_colliders_were_authored_on(bool collidersOn, bool activates)
    {
        Group group = BuildGroup(collidersOn);
        stage.Frames(60);

        Assert.Equal(activates, group.Items.IsActive);
        // While held, all three bodies must be kinematic; once set off, at least one must not be.
        Assert.Equal(!activates, group.Bodies.All(b => b.IsKinematic));
        // Held bodies must not move at all, so the positions are compared exactly and without a
        // tolerance.
        if (!activates)
            Assert.Equal(group.Start, group.Bodies.Select(b => b.Transform.Position).ToArray());
    }

    [Fact]
    public void An_item_group_entered_twice_activates_once_and_after_a_reset_starts_again_from_its_recorded_poses()
    {
        Group group = BuildGroup(collidersOn: false);
        HazardStage.Ground(top: -0.5f);
        stage.Frames(2);
        Rigidbody car = HazardStage.DynamicBox("Car", new Vector3(-6f, 0.6f, 0f));
        // Without gravity the car flies level at 8 m/s. In 35 frames it covers about 4.7 m, from x
        // = -6 to about -1.3, which is past the trigger's face at x = -2.
        car.UseGravity = false;
        car.Velocity = new Vector3(8f, 0f, 0f);
        stage.Frames(35);
        Assert.True(group.Items.IsActive);
        Assert.True(group.Bodies.All(b => !b.IsKinematic && b.MaxDepenetrationVelocity == 1f));
        Assert.True(group.Colliders.All(c => c.Enabled));

        // A second entry, with one collider switched off by hand meanwhile: not activated again.
        group.Colliders[0].Enabled = false;
        Rigidbody second = HazardStage.DynamicBox("Part", new Vector3(0f, 3f, 0f), mass: 5f);
        stage.Frames(30);
        // Activation enables the item colliders, so one that is still off proves that the second
        // entry did not run it again.
        Assert.False(group.Colliders[0].Enabled);
        // Both intruders are removed at once, before the reset; left inside the volume, they could
        // set the group off again.
        EngineObject.DestroyImmediate(car.GameObject);
        EngineObject.DestroyImmediate(second.GameObject);

        group.Items.ResetGroup();
        Assert.False(group.Items.IsActive);
        for (int i = 0; i < group.Bodies.Length; i++)
        {
            AssertClose(group.Start[i], group.Bodies[i].Transform.Position, 1e-4f);
            Assert.Equal((true, Vector3.Zero), (group.Bodies[i].IsKinematic, group.Bodies[i].Velocity));
        }
        Assert.True(group.Colliders.All(c => !c.Enabled));
        // Half a second with no visitor shows that the reset items are held and do not set off
        // their own trigger.
        stage.Frames(30);
        for (int i = 0; i < group.Bodies.Length; i++)
            AssertClose(group.Start[i], group.Bodies[i].Transform.Position, 1e-4f);

        // The next entry sets it off again, from the recorded poses.
        HazardStage.DynamicBox("Late", new Vector3(0f, 4.6f, 0f), mass: 5f);
        int frames = 0;
        while (!group.Items.IsActive && frames++ < 60)
            stage.Frames();
        Assert.True(group.Items.IsActive);
        Assert.True(group.Bodies.All(b => !b.IsKinematic));
        // The tolerance is wider than after the reset because the items are already free when the
        // loop ends and may have moved a little.
        for (int i = 0; i < group.Bodies.Length; i++)
            AssertClose(group.Start[i], group.Bodies[i].Transform.Position, 0.01f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(10f)]
    public void Overlapping_items_are_pushed_apart_no_faster_than_the_depenetration_setting(float cap)
    {
        // The cap has no public setter used here, so it is written by reflection into a new
        // settings object. This must happen before the group is activated, and renaming the
        // private field breaks the test at run time, not at compile time.
        SettingUtility.GameSetting = new GameSetting();
        typeof(GameSetting).GetField("rigidbodyDepenetrationVelocity", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(SettingUtility.GameSetting, cap);
        // An overlap of 0.4 puts the centres at y = 0, 0.6 and 1.2, so neighbours share 0.4 m.
        // With gravity off, only the solver's push moves them.
        Group group = BuildGroup(collidersOn: false, overlap: 0.4f, gravity: false);
        stage.Frames();
        group.Items.ActiveObstacle();

        float fastest = 0f;
        // Body 2 is the top crate, which has nothing above it to hold back the push.
        Vector3 previous = group.Bodies[2].Transform.Position;
        for (int i = 0; i < 10; i++)
        {
            stage.Frames();
            Vector3 now = group.Bodies[2].Transform.Position;
            // Distance per frame times 60 is metres per second: 1/60 m in one frame is 1 m/s.
            fastest = MathF.Max(fastest, Vector3.Distance(now, previous) * 60f);
            previous = now;
        }

        // The cap bounds the push beyond the velocity the solver leaves, so a few per cent above it are the carried part.
        Assert.InRange(fastest, 0.5f, cap * 1.1f);
        // With a cap of 1 the speed may not pass 1.1 m/s, so more than 2 m/s under a cap of 10
        // shows that the setting really is applied.
        if (cap > 1f)
            Assert.True(fastest > 2f, $"the separation stayed at {fastest} m/s");
    }

    // A body on a kinematic rigid body at the origin: parts 1 m cubes side by side on ObstacleGroup.
    private static Body BuildBody(int parts, (Vector3 Velocity, Vector3 Angular)[]? sources = null, ParticleSystem[]? effects = null,
        Transform? parent = null)
    {
        var obj = new GameObject("Body") { Layer = GameLayer.ObstacleGroup };
        // Inactive until the references and lists are filled, so the component does not start up
        // half wired.
        obj.SetActive(false);
        if (parent is not null)
            obj.Transform.SetParent(parent, false);
        Rigidbody rigidbody = HazardStage.Kinematic(obj);
        DynamicBreakableObjectRoot root = obj.AddComponent<DynamicBreakableObjectRoot>();
        root.rigidbody = rigidbody;
        var partObjects = new GameObject[parts];
        for (int i = 0; i < parts; i++)
        {
            // Cubes of 1 m placed 1.1 m apart leave a gap of 0.1 m, so the parts do not push each
            // other when they are freed.
            partObjects[i] = HazardStage.Box("Part" + i, obj.Transform, new Vector3(i * 1.1f, 0f, 0f), Vector3.One).GameObject;
            root.breakablePartRootGameObjects.Add(partObjects[i]);
        }
        foreach ((Vector3 velocity, Vector3 angular) in sources ?? [])
        {
            // Sources are separate objects outside the body; only the list connects them, and they
            // report a fixed motion that the test chooses.
            var source = new GameObject("Source").AddComponent<FixedMotionHazard>();
            source.Velocity = velocity;
            source.AngularSpeed = angular;
            root.dynamicSourceObjects.Add(source);
        }
        root.explosionFxs.AddRange(effects ?? []);
        obj.SetActive(true);
        return new Body(root, partObjects);
    }

    // Three 1 m boxes stacked at x = 0 under a group whose 4 m trigger cube encloses them by 0.5 m and more.
    private static Group BuildGroup(bool collidersOn, float overlap = 0f, bool gravity = true)
    {
        var obj = new GameObject("Stack") { Layer = GameLayer.ObstacleGroup };
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(0f, 0f, 0f);
        BoxCollider trigger = obj.AddComponent<BoxCollider>();
        // The volume reaches from y = -1 to 4 and 2 m to each side. Without overlap the crates
        // fill y = -0.5 to 2.5, which leaves 0.5 m below them and 1.5 m above and beside them.
        trigger.Size = new Vector3(4f, 5f, 4f);
        trigger.Center = new Vector3(0f, 1.5f, 0f);
        trigger.IsTrigger = true;
        BreakableItemGroup group = obj.AddComponent<BreakableItemGroup>();
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 3; i++)
        {
            // The spacing shrinks with the overlap: 0 puts the centres 1 m apart, so the crates
            // just touch, and 0.4 puts them 0.6 m apart.
            BoxCollider box = HazardStage.Box("Crate" + i, obj.Transform, new Vector3(0f, i * (1f - overlap), 0f), Vector3.One);
            box.Enabled = collidersOn;
            // The body is not made kinematic here. Holding the items at load is the group's own
            // work, and the tests check it.
            Rigidbody body = box.GameObject.AddComponent<Rigidbody>();
            body.Mass = 20f;
            body.UseGravity = gravity;
            bodies.Add(body);
            // The three lists are filled together, so one index means the same crate in each of
            // them.
            group.breakableGameObjects.Add(box.GameObject);
            group.breakablePartsColliders.Add(box);
            group.breakablePartsRigidbodies.Add(body);
        }
        obj.SetActive(true);
        // The start positions are read before any physics step, so they are the poses a reset has
        // to restore.
        return new Group(group, bodies.ToArray(), group.breakablePartsColliders.ToArray(), bodies.Select(b => b.Transform.Position).ToArray());
    }

    /// <summary>
    /// Builds a map whose reset list keeps the order of the arguments; the map stays inactive until
    /// the list is filled.
    /// </summary>
    private static GameMap CourseRoot(params MapResettableObject[] resettables)
    {
        var obj = new GameObject("Course");
        obj.SetActive(false);
        GameMap map = obj.AddComponent<GameMap>();
        map.resettableObjects.AddRange(resettables);
        obj.SetActive(true);
        return map;
    }

    private static ParticleSystem Effect(string name)
    {
        ParticleSystem fx = new GameObject(name).AddComponent<ParticleSystem>();
        // Looping keeps an effect emitting once it has been played, so counting the emitting
        // effects gives the number started so far.
        fx.Main.Looping = true;
        return fx;
    }

    /// <summary>
    /// Compares the distance between the two points and not each axis; a distance equal to the
    /// tolerance still passes.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private sealed record Body(DynamicBreakableObjectRoot Root, GameObject[] Parts);

    /// <summary>
    /// Bodies, Colliders and Start share one index per crate. Start holds world positions copied at
    /// build time, so it does not follow the crates.
    /// </summary>
    private sealed record Group(BreakableItemGroup Items, Rigidbody[] Bodies, Collider[] Colliders, Vector3[] Start);
}

/// <summary>Records the colliders its body started touching.</summary>
public sealed class CollisionRecorder : PhysicsBehaviour
{
    /// <summary>
    /// Holds one entry per enter callback, in the order they arrive, and is never cleared.
    /// </summary>
    public List<Collider> Entered { get; } = new();

    protected override void OnCollisionEnter(Collision collision) => Entered.Add(collision.Collider);
}
