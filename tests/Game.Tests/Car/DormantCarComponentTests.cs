/*
 * Checks car components attached by hand through EntityComponentFactory, then a suspension tuner
 * and a test drive behaviour on bare objects. The first class builds its car on a CarStage,
 * attaches one component by id, and drives it by setting the body's velocity or firing an event on
 * the hub. Fired events are delivered in a later frame, so a frame has to run between the cause
 * and the assertion. The second class uses a ServiceTestHost and wires bodies and wheels itself.
 * Both hosts rest on static state, so each test makes a fresh one and disposes it.
 */
using CrashCourse.Engine.Input;
using CrashCourse.Engine.Physics;
using CrashCourse.Game.Tests.Sound;

namespace CrashCourse.Game.Tests.Car;

/// <summary>The car pieces nothing attaches: the speed cap, the trampoline bounce and the high-speed sound.</summary>
[Collection(HostCollection.Name)]
public sealed class DormantCarComponentTests : IDisposable
{
    private readonly CarStage stage = new();

    public void Dispose() => stage.Dispose();

    [Fact]
    public void The_three_components_are_made_by_their_ids_and_no_phase_attaches_them()
    {
        // IsType wants the exact class, so a factory that returned a subclass or null for an id
        // would fail here.
        Assert.IsType<CarVelocityLimit>(EntityComponentFactory.Create(EntityComponentID.CarVelocityLimit));
        Assert.IsType<CarHighSpeedAudioPlayer>(EntityComponentFactory.Create(EntityComponentID.CarHighSpeedAudioPlayer));
        Assert.IsType<CarTrampolineDetector>(EntityComponentFactory.Create(EntityComponentID.CarTrampolineDetector));
        // The numbers are pinned as well as the names, so renumbering an id fails even if the
        // factory follows the change.
        Assert.Equal((10, 22, 28), (EntityComponentID.CarVelocityLimit, EntityComponentID.CarHighSpeedAudioPlayer, EntityComponentID.CarTrampolineDetector));
        var limit = new CarVelocityLimit();
        Assert.Equal((110, true), (limit.Priority, limit.NeedFixedUpdate));
    }

    [Fact]
    public void The_cap_slows_the_car_to_45_and_its_spin_to_the_cars_maximum_within_a_step()
    {
        // There is no ground in this scene and gravity stays on, so the one outside change to the
        // speed is the fall.
        CarEntity car = stage.BuildCar(position: new Vector3(0f, 100f, 0f));
        Assert.True(EntityComponentFactory.Attach(car, EntityComponentID.CarVelocityLimit));
        stage.RunFrames();
        Rigidbody body = car.Rigidbody;
        // Above the engine's own cap, so only the component's cap is seen.
        body.MaxAngularVelocity = 100f;
        // Both values start above their caps, 50 against 45 and 60 against about 50, so a
        // component that did nothing would fail both checks.
        body.Velocity = new Vector3(0f, 0f, 50f);
        body.AngularVelocity = new Vector3(0f, 60f, 0f);

        stage.RunFrames();

        // The upper bound leaves room for one 1/60 s step of gravity after the cap: 45 + 9.81 / 60
        // + 0.01 is about 45.17.
        Assert.InRange(body.Velocity.Length(), 45f - 0.01f, 45f + (9.81f / 60f) + 0.01f);
        // The band is wider below 50 than above it: a little spin may be lost within the step, but
        // next to none may remain over the cap.
        Assert.InRange(body.AngularVelocity.Length(), 49.5f, 50.01f);
    }

    [Fact]
    public void An_engine_upgrade_keeps_the_cap_at_45()
    {
        CarEntity car = stage.BuildCar(position: new Vector3(0f, 100f, 0f));
        EntityComponentFactory.Attach(car, EntityComponentID.CarVelocityLimit);
        var limit = (CarVelocityLimit)car.GetComponent(EntityComponentID.CarVelocityLimit)!;
        Assert.Equal(45f, limit.limitSpeed);
        // 30 is a marker. The limit is already 45, so without it the last assertion would also
        // pass if the engine upgrade were ignored.
        limit.limitSpeed = 30f;

        // A boost upgrade goes through the same event and must leave the marker alone, which shows
        // that the handler looks at the property. The engine upgrade then writes 45 back.
        CarStage.Hub.Fire(this, OnPlayerPropertyUpgradeEventArgs.Create(PlayerProperty.Boost, 2));
        stage.RunFrames();
        Assert.Equal(30f, limit.limitSpeed);
        CarStage.Hub.Fire(this, OnPlayerPropertyUpgradeEventArgs.Create(PlayerProperty.Engine, 2));
        stage.RunFrames();

        Assert.Equal(45f, limit.limitSpeed);
    }

    [Fact]
    public void A_pad_bounces_the_car_once_a_second_along_its_direction()
    {
        // With gravity off and nothing to touch, a bounce is the one thing here that can change
        // the velocity, so exact vectors can be compared.
        CarEntity car = stage.BuildCar(position: new Vector3(0f, 100f, 0f), gravity: false);
        EntityComponentFactory.Attach(car, EntityComponentID.CarTrampolineDetector);
        var detector = (CarTrampolineDetector)car.GetComponent(EntityComponentID.CarTrampolineDetector)!;
        (BoxCollider pad, Trampoline trampoline) = Pad(GameLayer.Trampoline, factor: 1.5f);
        car.Rigidbody.Velocity = new Vector3(0f, 0f, 10f);
        stage.RunFrames();

        CarStage.Hub.Fire(this, OnTriggerEnterEventArgs.Create(pad));
        stage.RunFrames();
        Vector3 bounced = car.Rigidbody.Velocity;
        // The incoming direction is dropped and the speed scaled: 10 along Z times the factor 1.5
        // gives 15 along the pad's bounce direction.
        Assert.Equal(trampoline.BounceDirection * 15f, bounced, new Vector3Tolerance(0.01f));

        // The same pad fires again one frame later, well inside its second of rest. A second
        // bounce would raise the speed from 15 to 22.5.
        CarStage.Hub.Fire(this, OnTriggerEnterEventArgs.Create(pad));
        stage.RunFrames();
        Assert.Equal(bounced, car.Rigidbody.Velocity, new Vector3Tolerance(0.01f));

        CarTrampolineDetector.TrampolineUsedRecord record = Assert.Single(detector.trampolineUsedRecords);
        record.ignoreTime = 1f;
        // The update is called directly, so no frame time mixes in. Four steps of 0.25 use up the
        // second exactly: the record survives 0.75, 0.5 and 0.25 left and is gone at 0.
        for (int frame = 1; frame <= 4; frame++)
        {
            detector.OnEntityUpdate(0.25f, 0.25f);
            Assert.Equal(frame < 4 ? 1 : 0, detector.trampolineUsedRecords.Count);
        }
    }

    [Fact]
    public void A_pad_off_the_trampoline_layer_does_nothing()
    {
        CarEntity car = stage.BuildCar(position: new Vector3(0f, 100f, 0f), gravity: false);
        EntityComponentFactory.Attach(car, EntityComponentID.CarTrampolineDetector);
        (BoxCollider pad, _) = Pad(GameLayer.Default, factor: 1.5f);
        // The pad carries the same Trampoline and factor as in the bounce test, so the layer alone
        // explains why the velocity stays.
        car.Rigidbody.Velocity = new Vector3(0f, 0f, 10f);
        stage.RunFrames();

        CarStage.Hub.Fire(this, OnTriggerEnterEventArgs.Create(pad));
        stage.RunFrames();

        Assert.Equal(new Vector3(0f, 0f, 10f), car.Rigidbody.Velocity, new Vector3Tolerance(0.01f));
    }

    [Fact]
    public void The_high_speed_sound_starts_once_at_13_and_stops_once_below_and_on_detach()
    {
        // The sound system and its table are in place before the component is attached and can ask
        // for the sound.
        SoundSystem sounds = AddHighSpeedSound();
        CarEntity car = stage.BuildCar(position: new Vector3(0f, 100f, 0f), gravity: false);
        EntityComponentFactory.Attach(car, EntityComponentID.CarHighSpeedAudioPlayer);
        var player = (CarHighSpeedAudioPlayer)car.GetComponent(EntityComponentID.CarHighSpeedAudioPlayer)!;

        var seen = new List<int>();
        // The order matters: 12.9 is silent, 13 starts the sound, 20 must not add a second source,
        // 12.5 stops it, 5 stays silent and 14 starts it again. The threshold itself therefore
        // counts as fast.
        foreach (float speed in new[] { 12.9f, 13f, 20f, 12.5f, 5f, 14f })
        {
            car.Rigidbody.Velocity = new Vector3(0f, 0f, speed);
            stage.RunFrames(2);
            seen.Add(CarEffectsKit.Playing(sounds).Count);
        }
        Assert.Equal(new[] { 0, 1, 1, 0, 0, 1 }, seen);
        Assert.True(player.isSoundEnabled);

        // The last speed, 14, left the sound playing, so the detach has something to stop.
        EntityComponentFactory.Detach(car, EntityComponentID.CarHighSpeedAudioPlayer);
        stage.RunFrames();

        Assert.Empty(CarEffectsKit.Playing(sounds));
        Assert.False(player.isSoundEnabled);
    }

    [Fact]
    public void The_ground_check_lays_itself_on_the_plane_under_the_wheels()
    {
        // The box's top face passes through the world origin and the tilt turns about that point,
        // so the plane under the car still contains (0, 0, 0).
        CarStage.Ground(pitchDegrees: -10f);
        CarEntity car = stage.BuildCar(position: new Vector3(0f, 20f, 0f), gravity: false);
        // Three separate points are needed to define a plane. BuildCar creates its wheel
        // transforms on one common point, so free markers at the wheel positions replace them.
        car.frontWheelTransforms = [Marker(new Vector3(-0.75f, 20f, 1.3f)), Marker(new Vector3(0.75f, 20f, 1.3f))];
        car.rearWheelTransforms = [Marker(new Vector3(-0.75f, 20f, -1.3f))];
        var probe = new GameObject("GroundCheck");
        probe.Transform.Position = new Vector3(0f, 10f, 0f);
        probe.AddComponent<CarGroundCheckTest>().carEntity = car;

        stage.RunFrames();

        // The expected normal is world up turned by the ground's own rotation, so the two pitch
        // values must stay equal.
        Vector3 normal = Vector3.Transform(Vector3.UnitY, MathUtility.Euler(-10f, 0f, 0f));
        Assert.Equal(normal, probe.Transform.Up, new Vector3Tolerance(0.001f));
        float travel = car.FrontWheelColliders[0].SuspensionDistance;
        // The probe starts 10 m up and must end one suspension travel, 0.3 m, from the origin,
        // where the plane lies below the car's centre.
        Assert.Equal(travel, Vector3.Distance(probe.Transform.Position, new Vector3(0f, 0f, 0f)), 0.01f);
    }

    private static Transform Marker(Vector3 position)
    {
        var marker = new GameObject("Marker");
        marker.Transform.Position = position;
        return marker.Transform;
    }

    /// <summary>
    /// Builds the pad 50 m below the origin, out of the car's reach, so the tests decide when it is
    /// entered by firing the event. The 45 degree tilt keeps the bounce direction off the world
    /// axes.
    /// </summary>
    private static (BoxCollider Pad, Trampoline Trampoline) Pad(int layer, float factor)
    {
        BoxCollider pad = CarStage.TriggerBox(layer, new Vector3(0f, -50f, 0f), Vector3.One);
        Trampoline trampoline = pad.GameObject.AddComponent<Trampoline>();
        pad.Transform.Rotation = MathUtility.Euler(-45f, 0f, 0f);
        trampoline.speedAdjustFactor = factor;
        return (pad, trampoline);
    }

    // Sound 15 may overlap, so a second start would show as a second playing source.
    private static SoundSystem AddHighSpeedSound()
    {
        // The entry goes into the table before BuildMap runs, and the finished table is then
        // published through the static SoundUtility.
        var sound = new SoundSystem();
        SystemEntry.AddSystem(sound);
        var table = new SoundResourceSet();
        table.soundProperties.Add(new SoundProperty { index = CarHighSpeedAudioPlayer.HighSpeedSoundId, clip = GameSystemsHost.Clip("high_speed", 1f), volume = 1f, isLoop = true, canDuplicate = true });
        table.BuildMap();
        SoundUtility.SoundResourceSet = table;
        return sound;
    }
}

/// <summary>The suspension tuner and the two developer test behaviours.</summary>
[Collection(HostCollection.Name)]
public sealed class SuspensionAndTestBehaviourTests : IDisposable
{
    private readonly ServiceTestHost host;

    public SuspensionAndTestBehaviourTests()
    {
        // Statics left by an earlier test are cleared before the new host is made, not after, so
        // the reset cannot wipe what the host sets up.
        StaticResets.ResetAll();
        host = new ServiceTestHost(withGameData: false);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The situation text also steers the setup, so it must match the literals compared in the
    /// test. In the first row the distance is 100 kg × 9.81 / (0.5 × 10 000) = 0.1962. A target of
    /// 0 cannot be divided by, so the distance keeps its 0.3 while the rest is still tuned. The
    /// last two rows expect the wheel's starting values untouched.
    /// </summary>
    public static TheoryData<string, float, float, float, float> SuspensionCases => new()
    {
        // Case; then spring, damper, suspension distance and force point afterwards.
        { "m 100, t 0.5", 10_000f, 1_600f, 0.1962f, 0.27f },
        { "t 0", 10_000f, 1_600f, 0.3f, 0.27f },
        { "disabled wheel", 5f, 1f, 0.3f, 0f },
        { "m 0", 5f, 1f, 0.3f, 0f },
    };

    [Theory]
    [MemberData(nameof(SuspensionCases))]
    public void The_suspension_follows_the_sprung_mass(string situation, float spring, float damper, float distance, float forcePoint)
    {
        // The expected distance contains 9.81, so gravity is set here rather than taken from
        // whatever the world holds.
        PhysicsWorld.Gravity = new Vector3(0f, -9.81f, 0f);
        var root = new GameObject("Car");
        root.Transform.Position = new Vector3(0f, 50f, 0f);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 100f;
        body.UseGravity = false;
        body.CenterOfMass = new Vector3(0f, 0.45f, 0f);
        var mount = new GameObject("Wheel");
        // Without a body above it the wheel carries no mass.
        if (situation != "m 0")
            mount.Transform.SetParent(root.Transform, false);
        mount.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var wheel = mount.AddComponent<WheelCollider>();
        wheel.Radius = 0.35f;
        wheel.SuspensionDistance = 0.3f;
        // Spring 5 and damper 1 are far from the tuned 10 000 and 1 600, so an untouched wheel is
        // easy to tell from a tuned one.
        wheel.SuspensionSpring = new JointSpring(5f, 1f, situation == "t 0" ? 0f : 0.5f);
        wheel.ForceAppPointDistance = 0f;
        wheel.Enabled = situation != "disabled wheel";
        var tuner = root.AddComponent<EasySuspension>();
        tuner.Rigidbody = body;
        tuner.WheelColliders.Add(wheel);

        host.Host.RunFrame();
        host.Host.RunFrame();

        Assert.Equal(spring, wheel.SuspensionSpring.spring, 0.5f);
        Assert.Equal(damper, wheel.SuspensionSpring.damper, 0.05f);
        Assert.Equal(distance, wheel.SuspensionDistance, 0.0001f);
        Assert.Equal(forcePoint, wheel.ForceAppPointDistance, 0.0001f);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 300f)]
    public void The_test_drive_powers_the_front_wheels_and_brakes_them_on_space(bool space, float brake)
    {
        host.Host.InputSource = new HeldKey(space ? Key.Space : null);
        var root = new GameObject("Car");
        root.AddComponent<Rigidbody>().UseGravity = false;
        // Neither wheel is parented to the car. The behaviour can tell front from rear only by the
        // arrays assigned below.
        WheelCollider front = new GameObject("Front").AddComponent<WheelCollider>();
        WheelCollider rear = new GameObject("Rear").AddComponent<WheelCollider>();
        var drive = root.AddComponent<CarMovementTest>();
        drive.frontWheelColliders = [front];
        drive.rearWheelColliders = [rear];
        drive.maxTorque = 300f;

        host.Host.RunFrame();

        // Space adds the brake without cutting the drive: the motor torque is 300 in both cases.
        Assert.Equal((300f, brake), (front.MotorTorque, front.BrakeTorque));
        Assert.Equal((0f, 0f), (rear.MotorTorque, rear.BrakeTorque));
    }

    /// <summary>
    /// Presses one key at the first poll and sends no release. A null key leaves the input empty.
    /// </summary>
    private sealed class HeldKey(Key? key) : IInputSource
    {
        private bool pressed;

        public void Poll(InputFrame frame, double unscaledTime)
        {
            if (key is { } held && !pressed)
            {
                frame.KeyDown(held);
                pressed = true;
            }
        }
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
internal sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The straight-line distance decides, not each axis alone: with tolerance 0.01, an offset of
    /// 0.008 on both X and Y is about 0.0113 apart and counts as different.
    /// </summary>
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

    /// <summary>
    /// Vectors that compare equal must share a hash, and closeness gives no buckets to hash by, so
    /// one constant serves all.
    /// </summary>
    public int GetHashCode(Vector3 obj) => 0;
}
