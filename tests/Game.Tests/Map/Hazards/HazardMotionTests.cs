using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;
using CrashCourse.Framework;
using static CrashCourse.Game.DynamicObject;
using VantorPlane = CrashCourse.Game.Vantor.Plane;

namespace CrashCourse.Game.Tests.Map.Hazards;

/// <summary>
/// Each moving hazard through one run at a fixed 1/60 s: started at Ready, a 0.5 s wait (30 frames), then 12 units/s
/// (0.2 a frame) along its own axes, the velocity it reports, and its reset; plus the member-specific rules.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class HazardMotionTests : IDisposable
{
    private const float Wait = 0.5f;
    private const float Speed = 12f;
    private const float Step = Speed / 60f;

    private readonly HazardStage stage = new();

    public void Dispose() => stage.Dispose();

    public static TheoryData<string, Vector3, Vector3, Vector3> Members() => new()
    {
        // member, motion over 30 moving frames, velocity reported while moving, velocity reported during the wait
        { "AirPlane", new Vector3(6f, 0f, 0f), new Vector3(Speed, 0f, 0f), Vector3.Zero },        // yawed 90°: its forward is +x
        { "Balloon", new Vector3(0f, 0f, 6f), new Vector3(-Speed, 0f, 0f), Vector3.Zero },        // Left along its yawed root's −x (world +z), reported along world −x
        { "Meteorite", new Vector3(0f, -6f, 0f), new Vector3(0f, -Speed, 0f), new Vector3(0f, -Speed, 0f) }, // the speed is drawn at the start
        { "Rocket", new Vector3(0f, 6f, 0f), Vector3.Zero, Vector3.Zero },
        { "Train", new Vector3(0f, 0f, 6f), new Vector3(0f, 0f, Speed), Vector3.Zero },
        { "Plane", new Vector3(6f, 0f, 0f), new Vector3(0f, 0f, Speed), Vector3.Zero },            // the root yawed 90°, the plane's own forward +z
    };

    [Theory]
    [MemberData(nameof(Members))]
    public void A_hazard_waits_moves_along_its_own_axes_reports_its_velocity_and_goes_back_still_at_its_reset(
        string member, Vector3 motion, Vector3 movingVelocity, Vector3 waitingVelocity)
    {
        (DynamicObject hazard, Transform moved) = Build(member, null);
        Vector3 origin = moved.Position;
        stage.Frames(30);
        Assert.Equal(origin, moved.Position);

        stage.Fire("Ready");
        stage.Frames(19);
        Assert.Equal(origin, moved.Position);
        AssertClose(waitingVelocity, hazard.CurrentVelocity);

        stage.Frames(40);   // 60 frames since the start: 30 of them moving
        AssertClose(origin + motion, moved.Position, Step + 1e-3f);
        AssertClose(movingVelocity, hazard.CurrentVelocity);
        Assert.Equal(Vector3.Zero, hazard.CurrentAngularSpeed);

        hazard.ResetObject();
        Assert.Equal(origin, moved.Position);
        stage.Frames(60);
        Assert.Equal(origin, moved.Position);
        Assert.False(hazard.IsStartMovement);

        // The next run starts it again.
        stage.Fire("Ready");
        stage.Frames(59);
        AssertClose(origin + motion, moved.Position, Step + 1e-3f);
    }

    [Fact]
    public void The_train_lands_exactly_on_its_end_waits_jumps_back_draws_a_new_speed_in_that_frame_and_reports_its_line_while_waiting()
    {
        (DynamicObject hazard, Transform root) = Build<Train>("Train", t =>
        {
            t.minSpeed = 0f;
            t.maxSpeed = 100f;
        });
        stage.Random.Enqueue(0f, Wait, 60f, Wait, 30f);   // draw, wait, speed, stay at the end, next speed
        stage.Fire("Ready");
        stage.Frames(29);
        var z = new List<float>();
        var speed = new List<float>();
        for (int i = 0; i < 45; i++)
        {
            stage.Frames();
            z.Add(root.Position.Z);
            speed.Add(hazard.CurrentVelocity.Z);
        }

        // From the wait's end one unit a frame; the 10th frame lands on the end exactly, the 11th finds it arrived.
        Assert.Equal(1f, z[0], 4);
        Assert.Equal(10f, z[9]);
        Assert.True(z.Skip(9).Take(31).All(at => at == 10f));
        Assert.True(speed.Take(40).All(v => v == 60f));            // also while it waits at the end
        // 30 frames after it found itself arrived it jumps back and, in the same frame, moves on at its new speed.
        Assert.Equal(0.5f, z[40], 4);
        Assert.Equal(30f, speed[40]);
        Assert.Equal(1f, z[41], 4);
    }

    [Fact]
    public void A_train_whose_end_is_within_its_arrival_distance_of_the_start_waits_at_once_and_reports_no_velocity_on_a_point()
    {
        (DynamicObject hazard, Transform root) = Build<Train>("Train", t => t.endPoint!.Position = t.startPoint!.Position + new Vector3(0f, 0f, 0.15f));
        stage.Fire("Ready");
        stage.Frames(29);
        stage.Frames();   // the wait ends: arrived at once, the stay begins without a move
        Assert.Equal(Vector3.Zero, root.Position);
        Assert.Equal(new Vector3(0f, 0f, Speed), hazard.CurrentVelocity);
        stage.Frames(30);  // jumps back and moves on towards the end, landing on it
        Assert.Equal(new Vector3(0f, 0f, 0.15f), root.Position);

        ((Train)hazard).endPoint!.Position = ((Train)hazard).startPoint!.Position + new Vector3(0f, 0f, 0.000005f);
        Assert.Equal(Vector3.Zero, hazard.CurrentVelocity);
    }

    [Fact]
    public void The_train_jumping_back_leaves_a_car_resting_on_it_still()
    {
        HazardStage.Ground(-0.5f);
        (_, Transform root) = Build<Train>("Train", t =>
        {
            t.startPoint!.Position = new Vector3(0f, 0f, -100f);
            t.endPoint!.Position = Vector3.Zero;
            t.minSpeed = 0f;
            t.maxSpeed = 6000f;
            t.minWaitingTime = t.maxWaitingTime = 3f;
        });
        HazardStage.Box("Wagon", root, Vector3.Zero, new Vector3(3f, 1f, 6f));
        HazardStage.Kinematic(root.GameObject);
        stage.Random.Enqueue(0f, 3f, 6000f, 3f, 10f);   // draw, wait, one frame to the end, stay, then 10 units/s
        stage.Fire("Ready");
        stage.Frames(181);          // waited, then one frame to the end: it stands there for 3 s
        Assert.Equal(Vector3.Zero, root.Position);
        Rigidbody car = HazardStage.DynamicBox("Car", new Vector3(0f, 1.2f, 0f));
        stage.Frames(120);          // the car settles on the wagon's roof

        float most = 0f;
        for (int i = 0; i < 120; i++)
        {
            stage.Frames();
            most = MathF.Max(most, new Vector2(car.Velocity.X, car.Velocity.Z).Length());
        }

        Assert.InRange(root.Position.Z, -100f, -85f);   // jumped back, and on its way again
        Assert.True(most < 0.01f, $"the car was pushed to {most} m/s across the ground");
        Assert.InRange(car.Transform.Position.Y, -0.1f, 0.1f);   // it dropped onto the ground where it rested
    }

    [Fact]
    public void A_meteorite_draws_wait_spin_speed_in_order_plays_its_explosions_once_on_the_Default_ground_and_stays_there_reporting_its_speed()
    {
        HazardStage.Ground();
        var fx = new GameObject("Boom").AddComponent<ParticleSystem>();
        (DynamicObject hazard, Transform meteorite) = Build<Meteorite>("Meteorite", m =>
        {
            m.explosinFxs.Add(fx);
            m.rotateLocalAxis = new Vector3(0f, 0f, 1f);
            m.minRotateSpeed = m.maxRotateSpeed = 90f;
        }, new Vector3(0f, 5f, 0f));
        Assert.False(fx.IsEmitting);
        stage.Fire("Ready");

        Assert.Equal([(0f, 1f), (Wait, Wait), (90f, 90f), (Speed, Speed)], stage.Random.Draws);
        stage.Frames(49);   // 20 frames of fall: 1 unit up
        Assert.False(fx.IsEmitting);
        stage.Frames(10);   // 5 units at 0.2 a frame: it meets the ground within 25 frames and rests
        Assert.True(fx.IsEmitting);
        float restY = meteorite.Position.Y;
        Assert.InRange(restY, 0f, Step + 1e-3f);
        fx.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        stage.Frames(60);
        Assert.False(fx.IsEmitting);
        Assert.Equal(restY, meteorite.Position.Y);
        Assert.Equal(new Vector3(0f, -Speed, 0f), hazard.CurrentVelocity);
        Assert.Null(((Meteorite)hazard).movementCoroutine);

        hazard.ResetObject();
        Assert.Equal((new Vector3(0f, 5f, 0f), Vector3.Zero), (meteorite.Position, hazard.CurrentVelocity));
    }

    [Fact]
    public void A_meteorite_whose_path_meets_no_Default_collider_falls_without_end()
    {
        HazardStage.Ground(layer: GameLayer.ObstacleGroup);
        (_, Transform meteorite) = Build("Meteorite", null, new Vector3(0f, 5f, 0f));
        stage.Fire("Ready");
        stage.Frames(30 + 600);
        Assert.True(meteorite.Position.Y < 5f - (600 * Step) + Step + 1e-2f, $"at {meteorite.Position.Y}");
    }

    [Theory]
    [InlineData(0f, 0.999f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.999f)]
    [InlineData(1f, 1f)]
    public void A_rocket_fails_on_a_draw_below_its_launch_probability_and_breaks_its_body_else_climbs_puffing_from_its_first_frame(float probability, float draw)
    {
        var smoke = new GameObject("Smoke").AddComponent<ParticleSystem>();
        var flame = new GameObject("Flame").AddComponent<ParticleSystem>();
        DynamicBreakableObjectRoot? body = null;
        (DynamicObject hazard, Transform root) = Build<Rocket>("Rocket", r =>
        {
            r.launchSuccessProbability = probability;
            r.smokeFx = smoke;
            r.nitrogenFxs.Add(flame);
            body = Breakable(r.moveRoot!, r);
            r.dynamicBreakableObjectRoot = body;
        });
        stage.Random.Enqueue(0f, Wait, draw);
        stage.Fire("Ready");
        stage.Frames(29);
        Assert.False(smoke.IsEmitting || flame.IsEmitting);
        stage.Frames();

        bool fails = draw < probability;
        Assert.Equal(!fails, hazard.Enabled);
        Assert.Equal(fails, body!.IsBreak);
        Assert.Equal(!fails, smoke.IsEmitting);   // the first puff on the first climbing frame
        Assert.Equal(!fails, flame.IsEmitting);
        stage.Frames(30);
        Assert.Equal(fails ? 0f : 31 * Step, root.Position.Y, 3);
        Assert.Equal(!fails, ((Rocket)hazard).movementCoroutine is { IsRunning: true });
    }

    public static TheoryData<string, string, string, bool> Lifetimes() => new()
    {
        // member, start (normal: its own wait; fly-through: at once), what is switched off, moves on
        { "Balloon", "normal", "behaviour", true },       // runs on the balloon, which ignores the switch
        { "Balloon", "normal", "object", false },         // a routine on the hazard dies with its object
        { "Balloon", "fly-through", "behaviour", true },  // shared host
        { "Balloon", "fly-through", "object", true },
        { "Meteorite", "normal", "behaviour", true },
        { "Meteorite", "normal", "object", true },
        { "Rocket", "normal", "behaviour", false },       // its disable hook stops its shared routine
        { "Rocket", "fly-through", "object", false },
        { "Plane", "normal", "behaviour", false },
        { "Train", "normal", "object", false },
        { "AirPlane", "normal", "behaviour", false },     // it moves in its own update
    };

    [Theory]
    [MemberData(nameof(Lifetimes))]
    public void Movement_survives_what_its_host_survives(string member, string start, string switchedOff, bool movesOn)
    {
        (DynamicObject hazard, Transform moved) = Build(member, null, null, start == "fly-through" ? 0f : -1f);
        stage.Fire(start == "fly-through" ? "FlyThrough" : "Ready");
        stage.Frames(40);
        Vector3 before = moved.Position;
        Assert.NotEqual(Vector3.Zero, before);

        if (switchedOff == "behaviour")
            hazard.Enabled = false;
        else
            hazard.GameObject.SetActive(false);
        stage.Frames(10);

        Assert.Equal(movesOn, moved.Position != before);
    }

    [Fact]
    public void A_random_rotator_turns_from_enable_reverses_when_its_timer_runs_out_and_its_reported_speed_changes_sign()
    {
        // Direction draw ≥ 0: +1; speed; a timer of 15.5 frames; then the flip's speed and timer.
        stage.Random.Enqueue(0.5f, 90f, 15.5f / 60f, 60f, 10f);
        var root = new GameObject("Arm");
        RandomRotateObject rotator = HazardStage.Build<RandomRotateObject>("Rotator", r =>
        {
            r.rotateRoot = root.Transform;
            r.rotateAxis = new Vector3(0f, 2f, 0f);
            r.rotateDirectionChangeMinDuration = 0.25f;
            r.rotateDirectionChangeMaxDuration = 10f;
        });
        stage.Fire("Ready");
        stage.Fire("JumpOut");
        Assert.Equal(new Vector3(0f, 180f, 0f), rotator.CurrentAngularSpeed);
        float yaw = Yaw(root.Transform);
        Assert.Equal(2 * 1.5f, yaw, 2);  // 90°/s, two frames

        stage.Frames(14);   // frame 16: the timer has just run out...
        Assert.Equal(1f, rotator.rotateDirection);
        stage.Frames();     // ...and frame 17 reverses
        Assert.Equal(new Vector3(0f, -120f, 0f), rotator.CurrentAngularSpeed);
        float flipped = Yaw(root.Transform);
        stage.Frames(6);
        Assert.Equal(flipped - 6f, Yaw(root.Transform), 2);

        rotator.ResetObject();   // resets leave it turning
        stage.Frames();
        Assert.Equal(flipped - 7f, Yaw(root.Transform), 2);
        Assert.False(rotator.IsStartMovement);
    }

    [Fact]
    public void A_rotator_turns_at_its_drawn_speed_from_enable_and_reports_its_local_axis_times_degrees_per_second()
    {
        var root = new GameObject("Wheel");
        RotateObject rotator = HazardStage.Build<RotateObject>("Rotator", r =>
        {
            r.rotateRoot = root.Transform;
            r.rotateAxis = Vector3.UnitY;
            r.minRotateSpeed = r.maxRotateSpeed = 30f;
        });
        stage.Frames(60);
        Assert.Equal(30f, Yaw(root.Transform), 2);
        Assert.Equal(new Vector3(0f, 30f, 0f), rotator.CurrentAngularSpeed);
        Assert.Equal(0, FrameworkEntry.Event!.Count(GameEventID.OnGameStatusChanged));
    }

    [Fact]
    public void A_laser_keeps_its_beam_off_between_bursts_swings_at_most_its_turn_speed_retargets_on_arrival_and_carries_its_angle_over()
    {
        var station = new GameObject("Station");
        station.SetActive(false);
        var head = new GameObject("Head");
        head.Transform.SetParent(station.Transform, false);
        head.Transform.Rotation = MathUtility.Euler(new Vector3(0f, 90f, 0f));   // looks along +x at first
        var beam = new GameObject("Beam");
        beam.Transform.SetParent(head.Transform, false);
        LaserStation laser = station.AddComponent<LaserStation>();
        laser.rotateRoot = head.Transform;
        laser.laserRoot = beam.Transform;
        // interval, shooting, turn, target; the retarget on arrival; the next interval, shooting, turn, target
        stage.Random.Enqueue(0.5f, 1f, 60f, 10f, 30f, -20f, 0.5f, 1f, 60f, 0f);
        station.SetActive(true);

        var angles = new List<float>();
        var beamOn = new List<bool>();
        for (int i = 0; i < 150; i++)
        {
            stage.Frames();
            angles.Add(laser.CurrentRotateAngle);
            beamOn.Add(laser.IsShooting);
        }

        Assert.DoesNotContain(true, beamOn.Take(29));
        Assert.True(beamOn.Skip(30).Take(60).All(on => on));       // one second of shooting
        Assert.DoesNotContain(true, beamOn.Skip(92).Take(28));     // the beam is off again for the next interval
        for (int i = 1; i < angles.Count; i++)
            Assert.True(MathF.Abs(angles[i] - angles[i - 1]) <= 60f / 60f + 1e-4f, $"frame {i}: {angles[i - 1]} → {angles[i]}");
        Assert.Equal(10f, angles[38], 3);                             // 1° a frame to the first target
        Assert.Equal(10f - (10 * 0.5f), angles[48], 3);               // then half a degree a frame towards −20
        float carried = angles[91];
        Assert.Equal(carried, angles[110]);                           // the angle carries over the interval
        // The head looks along its first direction turned about its first right axis (world −z here), with world up.
        Vector3 expected = Vector3.Transform(Vector3.UnitX, MathUtility.AngleAxis(angles[^1], -Vector3.UnitZ));
        AssertClose(expected, head.Transform.Forward, 1e-4f);
    }

    private (DynamicObject Hazard, Transform Moved) Build<T>(string member, Action<T>? setup, Vector3? position = null, float flyThroughWait = -1f)
        where T : DynamicObject =>
        Build(member, setup is null ? null : h => setup((T)h), position, flyThroughWait);

    // Each member with a 0.5 s wait, 12 units/s, a single Ready weight and the axes of the table above.
    private (DynamicObject Hazard, Transform Moved) Build(string member, Action<DynamicObject>? setup, Vector3? position = null, float flyThroughWait = -1f)
    {
        var yawed = MathUtility.Euler(new Vector3(0f, 90f, 0f));
        void Common(DynamicObject h)
        {
            h.startWaitingTimeWhenPanoramaCameraActive = flyThroughWait;
            h.startMovementEventProbabilityConfigs = [new StartMovementEventProbabilityConfig(StartMoveEvent.WhenReady, 1f)];
        }

        Transform Child(string name, Transform parent)
        {
            var obj = new GameObject(name);
            obj.Transform.SetParent(parent, false);
            return obj.Transform;
        }

        DynamicObject hazard;
        Transform moved;
        switch (member)
        {
            case "AirPlane":
                hazard = HazardStage.Build<AirPlane>(member, a =>
                {
                    a.Transform.Rotation = yawed;
                    a.waitingMinTime = a.waitingMaxTime = Wait;
                    a.minSpeed = a.maxSpeed = Speed;
                    Common(a);
                    setup?.Invoke(a);
                }, position);
                moved = hazard.Transform;
                break;
            case "Balloon":
                hazard = HazardStage.Build<Balloon>(member, b =>
                {
                    b.moveRoot = b.Transform;
                    b.Transform.Rotation = yawed;
                    b.moveDirection = Balloon.Direction.Left;
                    b.waitingMinTime = b.waitingMaxTime = Wait;
                    b.minSpeed = b.maxSpeed = Speed;
                    Common(b);
                    setup?.Invoke(b);
                }, position);
                moved = hazard.Transform;
                break;
            case "Meteorite":
                hazard = HazardStage.Build<Meteorite>(member, m =>
                {
                    m.rotateRoot = Child("Rock", m.Transform);
                    m.waitingMinTime = m.waitingMaxTime = Wait;
                    m.minSpeed = m.maxSpeed = Speed;
                    Common(m);
                    setup?.Invoke(m);
                }, position);
                moved = hazard.Transform;
                break;
            case "Rocket":
                hazard = HazardStage.Build<Rocket>(member, r =>
                {
                    r.moveRoot = Child("Body", r.Transform);
                    r.launchSuccessProbability = 0f;
                    r.waitingMinTime = r.waitingMaxTime = Wait;
                    r.minSpeed = r.maxSpeed = Speed;
                    Common(r);
                    setup?.Invoke(r);
                }, position);
                moved = ((Rocket)hazard).moveRoot!;
                break;
            case "Train":
                hazard = HazardStage.Build<Train>(member, t =>
                {
                    t.trainRoot = Child("Locomotive", t.Transform);
                    t.startPoint = Child("Start", t.Transform);
                    t.endPoint = Child("End", t.Transform);
                    t.endPoint.LocalPosition = new Vector3(0f, 0f, 10f);
                    t.minWaitingTime = t.maxWaitingTime = Wait;
                    t.minSpeed = t.maxSpeed = Speed;
                    Common(t);
                    setup?.Invoke(t);
                }, position);
                moved = ((Train)hazard).trainRoot!;
                break;
            case "Plane":
                hazard = HazardStage.Build<VantorPlane>(member, p =>
                {
                    p.moveRoot = Child("Fuselage", p.Transform);
                    p.moveRoot.Rotation = yawed;
                    p.waitingMinTime = p.waitingMaxTime = Wait;
                    p.minSpeed = p.maxSpeed = Speed;
                    Common(p);
                    setup?.Invoke(p);
                }, position);
                moved = ((VantorPlane)hazard).moveRoot!;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(member), member, "no such hazard");
        }
        return (hazard, moved);
    }

    // A breakable body with one part, on a kinematic body under root, listing the rocket among its switched behaviours.
    private static DynamicBreakableObjectRoot Breakable(Transform root, Behaviour rocket)
    {
        var bodyObject = new GameObject("Hull") { Layer = GameLayer.ObstacleGroup };
        bodyObject.SetActive(false);
        bodyObject.Transform.SetParent(root, false);
        HazardStage.Kinematic(bodyObject);
        BoxCollider part = HazardStage.Box("Nose", bodyObject.Transform, new Vector3(0f, 2f, 0f), Vector3.One);
        DynamicBreakableObjectRoot body = bodyObject.AddComponent<DynamicBreakableObjectRoot>();
        body.breakablePartRootGameObjects.Add(part.GameObject);
        body.disableScriptsWhenBreak.Add(rocket);
        bodyObject.SetActive(true);
        return body;
    }

    private static float Yaw(Transform t)
    {
        Vector3 forward = t.Forward;
        return MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
