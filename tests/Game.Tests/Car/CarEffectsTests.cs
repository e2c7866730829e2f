/*
 * Checks the car's effect components on a car built in code, and at the end together on a shipped
 * one. Spark tests call the handler directly with made-up contacts, while the others fire events
 * on the hub or set a velocity and let the stage run frames. Since removal takes effect only with
 * a following frame, tests run one before they look for leftover copies. CarEffectsKit supplies
 * the particle slots, collision records and sound table, and the helpers at the end build cars,
 * contacts and object counts.
 */
using CrashCourse.Engine.Audio;
using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game.Tests.Car;

/// <summary>Sparks, exhaust, flames, skid marks and impact sounds of a car built in code.</summary>
[Collection(HostCollection.Name)]
public sealed class CarEffectsTests : IDisposable
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// A slide of 5 m/s is fast enough to gather contacts; the 0.9 m/s used in the first test is
    /// not.
    /// </summary>
    private static readonly Vector3 Sliding = new(0f, 0f, 5f);

    private readonly CarStage stage = new();

    public void Dispose() => stage.Dispose();

    [Fact]
    public void A_spark_whose_point_moves_less_than_the_threshold_is_moved_and_the_others_go_back_to_the_pool()
    {
        (CarEntity car, CarFxHandler fx) = SparkCar();
        BoxCollider other = CarEffectsKit.Obstacle();
        var a = new Vector3(1f, 0f, 1f);
        var b = new Vector3(-1f, 0f, -1f);

        // The first contact finds no live spark, so one is taken from the pool.
        Step(fx, car, other, Sliding, a);
        ParticleSystem first = Assert.Single(fx.ActiveFrictionFxInfos).p;
        // The copy hangs beside its template, so local positions of both refer to the same parent.
        Assert.Same(car.FrictionFx!.Transform.Parent, first.Transform.Parent);
        Assert.True(first.IsEmitting);

        // The first point moved 0.09 m, under the threshold, and keeps its spark; the second is
        // more than 2 m away and needs a new one.
        Step(fx, car, other, Sliding, a + new Vector3(0.09f, 0f, 0f), b);
        Assert.Equal(2, fx.ActiveFrictionFxInfos.Count);
        CarFxHandler.FrictionFxInfo moved = fx.ActiveFrictionFxInfos[0];
        Assert.Same(first, moved.p);
        // Step turns local points into world points, so finding the same local value shows that
        // the handler converted them back.
        Assert.Equal(a + new Vector3(0.09f, 0f, 0f), moved.p.Transform.LocalPosition);
        Assert.Equal((0, 2), (fx.FrictionFxPool!.FreeCount, fx.FrictionFxPool.ObtainedCount));

        // Too slow a slide gathers nothing, so every spark returns to the pool, stopped.
        Step(fx, car, other, new Vector3(0f, 0f, 0.9f), a);
        Assert.Empty(fx.ActiveFrictionFxInfos);
        Assert.Equal((2, 0), (fx.FrictionFxPool.FreeCount, fx.FrictionFxPool.ObtainedCount));
        Assert.False(first.IsEmitting);
    }

    // Points that are kept (each within the threshold of a live spark) and fresh ones; the cap is checked after
    // each spawn, so five kept sparks still let one fresh spark in.
    [Theory]
    [InlineData(0, 8, 5)]
    [InlineData(5, 1, 6)]
    [InlineData(5, 3, 6)]
    [InlineData(2, 2, 4)]
    [InlineData(2, 6, 5)]
    public void Spawning_stops_once_the_sparks_reach_the_cap(int kept, int fresh, int expected)
    {
        (CarEntity car, CarFxHandler fx) = SparkCar();
        BoxCollider other = CarEffectsKit.Obstacle();
        // Old points lie on the row z = 0 and fresh ones on z = 2, so no fresh point is near
        // enough to reuse an old spark. With two kept and six fresh, the third, fourth and fifth
        // sparks are spawned and then the cap of 5 ends it; with five kept, the first fresh one
        // makes six and ends it.
        Vector3[] old = Row(kept, 0f);
        Step(fx, car, other, Sliding, old);
        Assert.Equal(kept, fx.ActiveFrictionFxInfos.Count);
        // The particle systems are noted before the second step changes the handler's list, so the
        // test can tell kept sparks from replaced ones.
        var live = new List<ParticleSystem>();
        foreach (CarFxHandler.FrictionFxInfo info in fx.ActiveFrictionFxInfos)
            live.Add(info.p);

        Step(fx, car, other, Sliding, [.. old, .. Row(fresh, 2f)]);

        Assert.Equal(expected, fx.ActiveFrictionFxInfos.Count);
        foreach (ParticleSystem spark in live)
            Assert.Contains(fx.ActiveFrictionFxInfos, info => ReferenceEquals(info.p, spark));
    }

    [Fact]
    public void Steady_sparks_allocate_nothing_per_step_and_their_copies_are_destroyed_at_detach()
    {
        (CarEntity car, CarFxHandler fx) = SparkCar();
        BoxCollider other = CarEffectsKit.Obstacle();
        // Both events are made once, ahead of the measurement, so that building them does not
        // count as allocation by the handler.
        var args = OnCarCollisionStayEventArgs.Create(CarEffectsKit.Collision(other, Sliding, Row(4, 0f)));
        var far = OnCarCollisionStayEventArgs.Create(CarEffectsKit.Collision(other, Sliding, Row(4, 5f)));
        // The first passes fill the pool and grow the lists. Even passes use the near row and odd
        // ones the row 5 m away, so no spark is kept and each pass sends all four through the
        // pool.
        for (int i = 0; i < 4; i++)
        {
            fx.OnCarCollisionStay(car, (i & 1) == 0 ? args : far);
            fx.OnEntityFixedUpdate(Dt, Dt);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            fx.OnCarCollisionStay(car, (i & 1) == 0 ? args : far);
            fx.OnEntityFixedUpdate(Dt, Dt);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The copies are noted before the component goes, since they are to be checked after its
        // removal.
        var copies = new List<ParticleSystem>();
        foreach (CarFxHandler.FrictionFxInfo info in fx.ActiveFrictionFxInfos)
            copies.Add(info.p);
        Assert.Equal(4, copies.Count);
        car.RemoveComponent(EntityComponentID.CarFxHandler);
        stage.RunFrames();
        Assert.All(copies, spark => Assert.False(spark.GameObject.Exists()));
        // Only the copies are destroyed; the template belongs to the car and stays.
        Assert.True(car.FrictionFx.Exists());
    }

    // The exhaust plays while an engine is attached; its alpha is the speed over the top speed (10 m/s), unclamped.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(5f, 0.5f)]
    [InlineData(20f, 2f)]
    public void The_exhaust_alpha_follows_the_speed_past_one(float speed, float alpha)
    {
        CarEntity car = FxCar(gravity: false);
        car.AddComponent(new CarFxHandler());
        car.AddComponent(new CarEngine());
        // Without gravity or ground the speed stays as set: 5 m/s of 10 gives 0.5, and 20 gives 2
        // because nothing caps it.
        car.Rigidbody.Velocity = new Vector3(0f, 0f, speed);
        stage.RunFrames(2);

        ParticleSystem pipe = car.TailPipeFxs[0];
        Assert.True(pipe.IsEmitting);
        // Only the alpha gets a tolerance; red, green and blue must match exactly.
        Assert.Equal(new Color(1f, 1f, 1f, alpha), pipe.Main.StartColor, (x, y) => MathF.Abs(x.A - y.A) < 1e-4f && x.R == y.R && x.G == y.G && x.B == y.B);

        // A removed component still counts as attached until the end of the next step.
        car.RemoveComponent(EntityComponentID.CarEngine);
        stage.RunFrames(2);
        Assert.False(pipe.IsEmitting);
    }

    [Fact]
    public void The_start_puff_plays_on_a_touch_only_with_an_engine()
    {
        CarEntity car = FxCar(gravity: false);
        car.AddComponent(new CarFxHandler());
        // The same touch is fired twice, first without an engine and then with one, so the engine
        // alone makes the difference.
        CarStage.Hub.Fire(null, OnTouchDownEventArgs.Create());
        stage.RunFrames();
        Assert.False(car.StartEngineFx!.IsEmitting);

        car.AddComponent(new CarEngine());
        CarStage.Hub.Fire(null, OnTouchDownEventArgs.Create());
        stage.RunFrames();
        Assert.True(car.StartEngineFx.IsEmitting);
    }

    [Fact]
    public void The_flames_follow_the_jet_and_the_turbo_level_is_read_again_on_any_upgrade()
    {
        var data = new GameDataSystem();
        SystemEntry.AddSystem(data);
        data.Data.currentTurboPartLevel = 2;
        // The row for the current boost level adds neither force nor time, so the jet can run
        // without pushing the car.
        BoostLevelTable.valueList.Add(new BoostLevelTable.Value { Id = data.BoostLevel, NitrogenAccelerationForce = 0f, NitrogenTimeAddtion = 0f });
        BoostLevelTable.valueDic[data.BoostLevel] = BoostLevelTable.valueList[0];
        CarEntity car = FxCar(gravity: false);
        var fx = new CarFxHandler();
        car.AddComponent(fx);
        ParticleSystem low = car.nitrogenConfigs[0].fxs[0], high = car.nitrogenConfigs[1].fxs[0];
        // The kit's two flame sets go up to level 3 and level 99, so level 2 selects the first.
        Assert.Same(low, Assert.Single(fx.NitrogenFxs!));

        var jet = new CarNitrogenController();
        car.AddComponent(jet);
        jet.EnableNitrogen(true);
        stage.RunFrames(2);
        Assert.True(low.IsEmitting);

        // Raising the stored level to 5 is not enough: the flames stay as they were until an
        // upgrade event arrives.
        data.Data.currentTurboPartLevel = 5;
        stage.RunFrames();
        Assert.Same(low, Assert.Single(fx.NitrogenFxs!));
        // The upgrade concerns Bonus, not the turbo, and still makes the handler read the turbo
        // level again; 5 is past 3, so the second set is chosen.
        CarStage.Hub.Fire(null, OnPlayerPropertyUpgradeEventArgs.Create(PlayerProperty.Bonus, 3));
        stage.RunFrames(2);
        Assert.Same(high, Assert.Single(fx.NitrogenFxs!));
        // The jet is still on during the change, so the old flame has to stop and the new one
        // start by itself.
        Assert.Equal((false, true), (low.IsEmitting, high.IsEmitting));

        car.RemoveComponent(EntityComponentID.CarNitrogenController);
        stage.RunFrames(2);
        Assert.False(high.IsEmitting);
    }

    [Fact]
    public void A_dropped_part_gets_the_collide_burst_at_its_position()
    {
        CarEntity car = FxCar(gravity: false);
        car.AddComponent(new CarCollideFxHandler());
        var part = new GameObject("Door");
        part.Transform.Position = new Vector3(2f, 3f, 4f);

        // The burst starts from the event alone, and its place is taken from the part, not from
        // the car.
        CarStage.Hub.Fire(car, OnCarPartDroppedEventArgs.Create(part));
        stage.RunFrames();

        Assert.True(car.CollideFx!.IsEmitting);
        Assert.Equal(part.Transform.Position, car.CollideFx.Transform.Position);
    }

    // Per wheel (front left, front right, rear left, rear right) whether it prints; the sound needs a print and a
    // speed above 0.2 m/s. A ground with its own body (a moving hazard) leaves no print.
    [Theory]
    [InlineData(false, 3f, -1, "1111", true)]
    [InlineData(false, 0.15f, -1, "1111", false)]
    [InlineData(false, 3f, 0, "0111", true)]
    [InlineData(true, 3f, -1, "0000", false)]
    public void Skid_marks_print_only_on_static_ground_and_the_skid_sound_needs_speed(bool groundHasBody, float speed, int disabledWheel, string prints, bool sound)
    {
        SoundSystem sounds = CarEffectsKit.AddSound();
        GameObject ground = CarStage.Ground();
        // A kinematic body keeps the ground where it is, so having a body is the only difference
        // from the other cases.
        if (groundHasBody)
            ground.AddComponent<Rigidbody>().IsKinematic = true;
        CarEntity car = FxCar(gravity: true);
        // The car needs time to come down on its wheels, because a wheel without ground contact
        // has nothing to print on.
        stage.RunFrames(30);
        var skid = new CarBrakePrintHandler();
        car.AddComponent(skid);
        stage.RunFrames();
        // Front wheels before rear wheels gives the order of the digits in the expected text:
        // "0111" is the front left wheel switched off.
        WheelCollider[] wheels = [.. car.FrontWheelColliders, .. car.RearWheelColliders];
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        if (disabledWheel >= 0)
            wheels[disabledWheel].Enabled = false;

        // The speed is set after the settling frames, so it is still close to its given value in
        // the one frame that is checked.
        car.Rigidbody.Velocity = new Vector3(0f, 0f, speed);
        stage.RunFrames();

        var printed = new System.Text.StringBuilder();
        foreach (WheelCollider wheel in wheels)
        {
            TrailRenderer trail = skid.TrailOf(wheel)!;
            printed.Append(trail.Emitting ? '1' : '0');
            if (trail.Emitting)
            {
                wheel.GetGroundHit(out WheelHit hit);
                // The trail is held 0.1 above the contact point along the ground normal.
                Assert.True(Vector3.Distance(hit.Point + hit.Normal * 0.1f, trail.Transform.Position) < 1e-4f);
                Assert.True(MathUtility.Angle(Quaternion.Identity, trail.Transform.Rotation) < 0.01f);
            }
        }
        Assert.Equal(prints, printed.ToString());
        Assert.Equal(sound, skid.AudioSource!.IsPlaying);

        // The copies go with the component, objects and all, and the sound source goes back.
        car.RemoveComponent(EntityComponentID.CarBrakePrintHandler);
        stage.RunFrames();
        Assert.All(wheels, w => Assert.Null(skid.TrailOf(w)));
        // The one that remains is the template placed there by AddFx.
        Assert.Equal(1, ChildrenNamed(car.Transform, "BrakePrint"));
        Assert.Equal(0, sounds.ObtainedCount);
    }

    [Fact]
    public void Two_impacts_within_a_tenth_of_a_second_play_one_sound_and_a_slow_one_plays_silently()
    {
        SoundSystem sounds = CarEffectsKit.AddSound();
        CarEntity car = FxCar(gravity: false);
        car.AddComponent(new CarCollideAudioPlayer());
        BoxCollider other = CarEffectsKit.Obstacle();

        // An impact at 1 m/s has volume 0 but still takes a playing source, and so still blocks
        // the next one.
        Impact(car, other, 1f);
        stage.RunFrames();
        AudioSource first = Assert.Single(CarEffectsKit.Playing(sounds));
        Assert.Equal(0f, first.Volume);

        // With the frame above this makes three frames, 0.05 s after the first impact, so the much
        // harder second one is dropped.
        stage.RunFrames(2);
        Impact(car, other, 8f);
        stage.RunFrames();
        Assert.Single(CarEffectsKit.Playing(sounds));

        // The third impact comes nine frames, 0.15 s, after the first and is played; the first
        // sound is still running, which makes two.
        stage.RunFrames(5);
        Impact(car, other, 4.5f);
        stage.RunFrames();
        List<AudioSource> playing = CarEffectsKit.Playing(sounds);
        Assert.Equal(2, playing.Count);
        // A speed of 4.5 m/s lies halfway between 1 and 8, which gives 0.5.
        Assert.Contains(playing, s => MathF.Abs(s.Volume - 0.5f) < 1e-4f);
    }

    /// <summary>
    /// The volume is the speed's share of the range, held between 0 and 1: (4.5 - 1) / (8 - 1) is
    /// 0.5, and 30 m/s stays at 1. The last row has equal bounds, where the division would have no
    /// range, and expects 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 8f, 0f)]
    [InlineData(1f, 1f, 8f, 0f)]
    [InlineData(4.5f, 1f, 8f, 0.5f)]
    [InlineData(8f, 1f, 8f, 1f)]
    [InlineData(30f, 1f, 8f, 1f)]
    [InlineData(5f, 3f, 3f, 0f)]
    public void The_impact_volume_rises_from_the_minimum_to_the_maximum_speed(float speed, float min, float max, float volume)
    {
        Assert.Equal(volume, CarCollideAudioPlayer.CollisionVolume(speed, min, max), 1e-5f);
    }

    [Fact]
    public void The_shipped_car_rolls_with_every_effect_and_recorder_without_allocating_and_leaves_no_copies()
    {
        SoundSystem sounds = CarEffectsKit.AddSound();
        CarStage.Ground();
        CarEntity car = stage.ShowTemplate("Car_1");
        stage.RunFrames(30);
        // Counted before the components are added, as the figure to return to once they are
        // removed.
        int before = CountObjects(car.Transform);
        // The order matters: the skid handler, drift recorder and jump meter are fetched below by
        // their places 1, 5 and 6.
        EntityComponentBase[] components =
        [
            new CarFxHandler(), new CarBrakePrintHandler(), new CarCollideFxHandler(), new CarCollideAudioPlayer(),
            new CarRotateRecorder(), new CarDriftRecorder(), new CarJumpDistanceMeter(),
        ];
        foreach (EntityComponentBase component in components)
            car.AddComponent(component);
        // The event carries a null collision, which the attached listeners have to accept.
        CarStage.Hub.Fire(car, OnCarCollisionEnterEventArgs.Create(null));
        car.Rigidbody.Velocity = car.Transform.Forward * 10f;
        // Past the trails' 4 s lifetime, so their point buffers have grown to size.
        stage.RunFrames(300);
        var skid = (CarBrakePrintHandler)components[1];
        Assert.True(skid.AudioSource!.IsPlaying);
        // Shows that the car really slid and that the recorder was at work, so the measurement
        // that follows covers active components.
        Assert.True(((CarDriftRecorder)components[5]).DriftDistance > 5f);

        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        stage.RunFrames(30);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        Assert.Equal(0, allocated);
        Assert.True(((CarJumpDistanceMeter)components[6]).JumpDistance > 5f);
        foreach (EntityComponentBase component in components)
            car.RemoveComponent(component);
        stage.RunFrames();
        // An equal count means that the trail, spark and other copies are gone along with their
        // objects.
        Assert.Equal(before, CountObjects(car.Transform));
        Assert.Equal(0, sounds.ObtainedCount);
        Assert.Equal((0, 0), (stage.Log.Count(LogLevel.Warning), stage.Log.Count(LogLevel.Error)));
    }

    /// <summary>
    /// Counts the root itself and then each child's subtree, so an object without children gives 1.
    /// </summary>
    private static int CountObjects(Transform root)
    {
        int count = 1;
        for (int i = 0; i < root.ChildCount; i++)
            count += CountObjects(root.GetChild(i));
        return count;
    }

    private CarEntity FxCar(bool gravity)
    {
        // With gravity the car starts at the origin, to settle on ground made by the test; without
        // it the car hangs at 20 m, clear of contacts.
        CarEntity car = stage.BuildCar(position: gravity ? Vector3.Zero : new Vector3(0f, 20f, 0f), gravity: gravity);
        CarEffectsKit.AddFx(car);
        return car;
    }

    private (CarEntity Car, CarFxHandler Fx) SparkCar()
    {
        CarEntity car = FxCar(gravity: false);
        // A kinematic car is not moved by forces, so the same local points map to the same world
        // points in each step.
        car.Rigidbody.IsKinematic = true;
        var fx = new CarFxHandler();
        car.AddComponent(fx);
        return (car, fx);
    }

    // One physics step's worth of sliding contacts (given in the car's local space), then the step itself.
    private static void Step(CarFxHandler fx, CarEntity car, Collider other, Vector3 relativeVelocity, params Vector3[] localPoints)
    {
        // Collision records hold world positions, so the local points are converted through the
        // car's transform.
        var world = new Vector3[localPoints.Length];
        for (int i = 0; i < world.Length; i++)
            world[i] = car.Transform.TransformPoint(localPoints[i]);
        // The contacts must be handed over before the fixed update, which turns what was gathered
        // since the last one into sparks.
        fx.OnCarCollisionStay(car, OnCarCollisionStayEventArgs.Create(CarEffectsKit.Collision(other, relativeVelocity, world)));
        fx.OnEntityFixedUpdate(Dt, Dt);
    }

    /// <summary>
    /// Looks at direct children only, unlike CountObjects, which goes all the way down.
    /// </summary>
    private static int ChildrenNamed(Transform parent, string name)
    {
        int count = 0;
        for (int i = 0; i < parent.ChildCount; i++)
            count += parent.GetChild(i).GameObject.Name == name ? 1 : 0;
        return count;
    }

    /// <summary>
    /// Points stand 0.5 m apart along X, far enough for each to get a spark of its own.
    /// </summary>
    private static Vector3[] Row(int count, float z)
    {
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
            points[i] = new Vector3(i * 0.5f, 0f, z);
        return points;
    }

    /// <summary>
    /// The impact speed is the length of the relative velocity. The event goes through the hub, so
    /// callers run a frame before they check the result.
    /// </summary>
    private static void Impact(CarEntity car, Collider other, float speed) =>
        CarStage.Hub.Fire(car, OnCarCollisionEnterEventArgs.Create(CarEffectsKit.Collision(other, new Vector3(speed, 0f, 0f))));
}
