/*
 * Checks wheel suspension, friction, drive, braking and ground detection by simulating a small car
 * on scenery built in each test. A test lays the ground, builds a WheelTestCar just above it, sets
 * torques and steering, then steps the headless host and compares poses, speeds or ground hits
 * with hand-worked limits. A step counts as 1/60 s, so Run(300) is five seconds. Engine state is
 * static, so the constructor resets it before the host is created, and scenery must be built after
 * that. Most limits depend on the mass, radius and wheel positions set in WheelTestCar.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Physics;
using Xunit;

namespace CrashCourse.Engine.Tests.Physics;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. That matters here
/// because the scene, the log switch and the wheel list behind SubStepAll are static.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class WheelColliderTests : IDisposable
{
    private readonly HeadlessHost host;

    public WheelColliderTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
        host = new HeadlessHost();
    }

    public void Dispose() => host.Dispose();

    // Parked facing uphill (yaw 0), downhill (180) or across the slope (90). A brake too weak to hold the wheels
    // (150 N·m each against about 220 needed) or none lets the car roll.
    [Theory]
    [InlineData(Axle.All, 0f, 3000f, true)]
    [InlineData(Axle.All, 180f, 3000f, true)]
    [InlineData(Axle.All, 90f, 3000f, true)]
    [InlineData(Axle.Rear, 0f, 3000f, true)]
    [InlineData(Axle.Front, 180f, 3000f, true)]
    [InlineData(Axle.All, 0f, 150f, false)]
    [InlineData(Axle.All, 0f, 0f, false)]
    public void A_braked_car_stands_still_on_a_15_degree_slope(Axle braked, float yawDegrees, float brakeTorque, bool stands)
    {
        // A negative turn about X lifts +Z, so yaw 0 faces uphill. The same −15° must go to
        // Ground, or the car would not start parallel to the surface.
        var slope = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -15f * (MathF.PI / 180f));
        WheelTestCar.Ground(-15f);
        // The right-hand factor is applied first: the car yaws about its own up axis and is then
        // tilted with the slope. The other order would leave it parallel to the slope only at yaw
        // 0 or 180.
        var rotation = slope * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * (MathF.PI / 180f));
        var car = WheelTestCar.Build(Vector3.Transform(new Vector3(0f, WheelTestCar.RestHeight + 0.02f, 0f), slope), rotation);
        // The holding torque comes from 1000 kg · 9.81 · sin 15° ≈ 2540 N along the slope, times
        // the 0.35 m radius, shared by four wheels: about 222 N·m each.
        car.Drive(braked, 0f, brakeTorque);
        // One second lets the 0.02 m drop and the suspension die down, so that the drift measured
        // afterwards is creep or rolling only.
        Run(60);
        Vector3 settled = car.Transform.Position;
        Run(300);
        Assert.True(car.AllGrounded());
        float drift = Vector3.Distance(settled, car.Transform.Position);
        if (stands)
            Assert.True(drift < 0.005f, $"drifted {drift:F4} m in 5 s");
        else
            Assert.True(drift > 1f, $"rolled only {drift:F4} m in 5 s");
    }

    [Theory]
    [InlineData(Axle.Rear, 0f, 500f, 7f)]
    [InlineData(Axle.Front, 0f, 500f, 7f)]
    [InlineData(Axle.All, 0f, 250f, 7f)]
    [InlineData(Axle.All, -15f, 600f, 9f)]
    public void Motor_torque_accelerates_the_car_straight_ahead(Axle driven, float pitchDegrees, float torque, float minimumSpeed)
    {
        var slope = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchDegrees * (MathF.PI / 180f));
        WheelTestCar.Ground(pitchDegrees);
        // The start is 60 m down from the centre of the 200 m ground, which leaves room to
        // accelerate along +Z.
        var car = WheelTestCar.Build(Vector3.Transform(new Vector3(0f, WheelTestCar.RestHeight + 0.02f, -60f), slope), slope);
        // The brakes hold the car while the suspension settles, otherwise it would roll back on
        // the pitched case before the measurement.
        car.Drive(Axle.All, 0f, 3000f);
        Run(30);
        // Drive changes only the wheels of the axle it is given, so all brakes are released first.
        // Without this call the undriven wheels would keep their 3000 N·m.
        car.Drive(Axle.All, 0f, 0f);
        car.Drive(driven, torque);
        Vector3 start = car.Transform.Position;
        Run(180);
        // Two wheels at 500 N·m and 0.35 m push with about 2860 N, which is 8.6 m/s after 3 s
        // without losses; the limit is 7. On the slope four wheels at 600 give 6860 − 2540 = 4320
        // N, about 13 m/s against a limit of 9.
        float speed = car.ForwardSpeed;
        Assert.True(speed > minimumSpeed, $"speed {speed:F2} m/s");
        // Undoing the slope's rotation turns the travel into ground axes: Z is distance along the
        // surface and X is sideways drift.
        Vector3 travelled = Vector3.Transform(car.Transform.Position - start, Quaternion.Inverse(slope));
        Assert.True(travelled.Z > 8f, $"travelled {travelled}");
        Assert.InRange(travelled.X, -0.1f, 0.1f);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.Transform(Vector3.UnitY, slope)) > 0.99f);

        // Wheels roll at about the car's speed, driven ones a little faster.
        float rimSpeed = car.Wheels[driven == Axle.Front ? 0 : 3].Rpm * (2f * MathF.PI / 60f) * 0.35f;
        // Rpm becomes rad/s and then m/s at the 0.35 m rim. Wheel 0 is a front wheel and wheel 3 a
        // rear one, so the sampled wheel is a driven one in each case.
        Assert.InRange(rimSpeed, speed * 0.99f, speed * 1.2f);
    }

    [Fact]
    public void Every_wheel_stays_grounded_every_step_while_driving_and_steering_on_flat_ground()
    {
        WheelTestCar.Ground();
        var car = WheelTestCar.Build(new Vector3(0f, WheelTestCar.RestHeight + 0.05f, -50f));
        Run(30);
        car.Drive(Axle.Rear, 500f);
        // Contact is asserted in every step because a check at the end would miss a short hop. The
        // first 150 steps go straight, the rest steer 15° to the right.
        for (int i = 0; i < 300; i++)
        {
            car.Steer(i < 150 ? 0f : 15f);
            host.RunFrame();
            Assert.True(car.AllGrounded(), $"a wheel left the ground at step {i}");
        }

        Assert.True(car.Wheels[0].GetGroundHit(out var hit));
        Assert.Equal("Ground", hit.Collider.GameObject.Name);
        Assert.Equal(1f, hit.Normal.Y, 3);
        Assert.Equal(0f, hit.Point.Y, 2);
        // At rest each wheel carries about 1000 · 9.81 / 4 ≈ 2450 N. The wide range leaves room
        // for load shifting under drive and in the turn.
        Assert.InRange(hit.Force, 500f, 6000f);
        Assert.True(Vector3.Dot(hit.SidewaysDir, car.Transform.Right) > 0.9f);
        Assert.True(car.Transform.Forward.X > 0.2f, $"a positive steer angle turns right; forward is {car.Transform.Forward}");
    }

    [Fact]
    public void A_driven_car_runs_onto_a_ramp_and_climbs_it_on_all_four_wheels()
    {
        WheelTestCar.Ground();
        var ramp = new GameObject("Ramp");
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -15f * (MathF.PI / 180f));
        ramp.Transform.Rotation = tilt;
        // In the ramp's tilted axes the box spans z 0 to 20 with its top at y = 0, so its lower
        // edge meets the flat ground at the world origin without a step.
        ramp.Transform.Position = Vector3.Transform(new Vector3(0f, -0.5f, 10f), tilt);
        ramp.AddComponent<BoxCollider>().Size = new Vector3(6f, 1f, 20f);
        var car = WheelTestCar.Build(new Vector3(0f, WheelTestCar.RestHeight, -15f));
        car.Drive(Axle.Rear, 700f);
        int steps = 0;
        // The loop ends by position, not by time; the step limit inside turns a stuck car into a
        // failure instead of an endless loop.
        while (car.Transform.Position.Z < 9f)
        {
            host.RunFrame();
            Assert.True(++steps < 600, "the car never got half way up the ramp");
            int grounded = 0;
            foreach (var wheel in car.Wheels)
                grounded += wheel.IsGrounded ? 1 : 0;
            // Two wheels are enough here, as the car may lift some while it crosses the bend
            // between ground and ramp. All four are required only once it is on the ramp.
            Assert.True(grounded >= 2, $"only {grounded} wheels on the ground at z = {car.Transform.Position.Z:F2}");
        }

        Assert.True(car.AllGrounded());
        // Wheel 3 is at the rear, so a hit on the ramp there shows that the whole car has left the
        // flat ground.
        Assert.True(car.Wheels[3].GetGroundHit(out var hit));
        Assert.Equal("Ramp", hit.Collider.GameObject.Name);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.Transform(Vector3.UnitY, tilt)) > 0.995f);
    }

    [Fact]
    public void A_dynamic_body_under_the_wheels_takes_the_opposite_push()
    {
        // The slab is 0.5 m thick and centred at −0.25, which puts its top at y = 0, where
        // RestHeight applies.
        var slab = PhysicsTestScene.Box("Slab", new Vector3(0f, -0.25f, 0f), 2000f, new Vector3(10f, 0.5f, 10f));
        slab.UseGravity = false;
        var car = WheelTestCar.Build(new Vector3(0f, WheelTestCar.RestHeight, 0f));
        Run(30);
        Assert.True(car.AllGrounded());
        Assert.True(car.Wheels[0].GetGroundHit(out var hit));
        Assert.Same(slab, hit.Collider.AttachedRigidbody);

        // Only the car feels gravity, so both fall together at g·1000 / 3000.
        Assert.InRange(slab.Velocity.Y, -1.9f, -1.3f);
        // After 30 steps, 0.5 s at 9.81 / 3 ≈ 3.27 m/s² gives about −1.64 m/s. Near-equal speeds
        // show that the wheels pass the car's weight on to the slab.
        Assert.InRange(car.Body.Velocity.Y - slab.Velocity.Y, -0.2f, 0.2f);
    }

    [Fact]
    public void Stepping_the_wheels_allocates_nothing()
    {
        WheelTestCar.Ground();
        var car = WheelTestCar.Build(new Vector3(0f, WheelTestCar.RestHeight, 0f));
        car.Drive(Axle.Rear, 300f);
        car.Steer(10f);
        // These frames run before the counter is read, so first-use allocations are not measured.
        Run(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The wheels are stepped directly, which keeps allocations of the rest of the frame out of
        // the count.
        for (int i = 0; i < 100; i++)
            WheelCollider.SubStepAll(1f / 240f);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // The ground is one quad of two triangles; a wheel sits exactly over their shared edge (where a plain ray
    // misses both triangles), parked or driving along the edge.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wheel_over_the_seam_of_two_mesh_triangles_does_not_fall_through(bool driveAlongSeam)
    {
        var course = new GameObject("Course");
        // Both triangles use vertices 0 and 2, so their shared edge is the diagonal x = z from
        // (−50, −50) to (50, 50).
        course.AddComponent<MeshCollider>().SetMesh(
            [new(-50f, 0f, -50f), new(50f, 0f, -50f), new(50f, 0f, 50f), new(-50f, 0f, 50f)],
            [0, 2, 1, 0, 3, 2]);
        WheelTestCar car;
        if (driveAlongSeam)
        {
            // Yawed 45° so the right-hand wheels run along the diagonal x = z.
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
            // Subtracting the rotated half track puts the line of the right-hand wheels through
            // (−20, −20). The centre lands at about (−20.53, −19.47) and the 45° heading then
            // follows the seam.
            Vector3 centre = -Vector3.Transform(new Vector3(WheelTestCar.HalfTrack, 0f, 0f), yaw) + new Vector3(-20f, 0f, -20f);
            car = WheelTestCar.Build(centre + new Vector3(0f, WheelTestCar.RestHeight, 0f), yaw);
            car.Drive(Axle.All, 150f);
        }
        else
        {
            // Front right wheel at (0.75, 0.75).
            car = WheelTestCar.Build(new Vector3(0f, WheelTestCar.RestHeight, WheelTestCar.HalfTrack - WheelTestCar.HalfBase));
            // The body sits at z = 0.75 − 1.25 = −0.5 and the front wheels 1.25 ahead of it, hence
            // 0.75. The brakes keep the wheel on the seam.
            car.Drive(Axle.All, 0f, 3000f);
        }

        for (int i = 0; i < 180; i++)
        {
            host.RunFrame();
            Assert.True(car.AllGrounded(), $"a wheel left the ground at step {i}");
        }

        Assert.InRange(car.Transform.Position.Y, WheelTestCar.RestHeight - 0.03f, WheelTestCar.RestHeight + 0.03f);
        Assert.True(car.Transform.Up.Y > 0.999f);
    }

    [Fact]
    public void Two_runs_give_identical_poses()
    {
        var first = DriveAndRecord();
        // The first host goes away and the statics are reset before the second host exists, so
        // nothing of the first run can reach the second. Dispose runs on this host again after the
        // test.
        host.Dispose();
        StaticResets.ResetAll();
        using var second = new HeadlessHost();
        // The lists are compared element by element without a tolerance, so the simulation has to
        // be deterministic to the last bit.
        Assert.Equal(first, DriveAndRecord(second));
    }

    // x, z of the centre of mass in body axes; the wheels are at (±0.75, ±1.25).
    [Theory]
    [InlineData(0f, 0f, -1, 250f, 250f, 250f, 250f)]
    [InlineData(0f, 0.5f, -1, 350f, 350f, 150f, 150f)]
    [InlineData(0.25f, 0f, -1, 166.67f, 333.33f, 166.67f, 333.33f)]
    [InlineData(0f, 0f, 0, 0f, 500f, 500f, 0f)]
    public void Sprung_mass_shares_the_body_mass_by_the_lever_rule(float comX, float comZ, int disabledWheel, float fl, float fr, float rl, float rr)
    {
        WheelTestCar.Ground();
        var car = WheelTestCar.Build(new Vector3(0f, WheelTestCar.RestHeight, 0f), centerOfMass: new Vector3(comX, 0.25f, comZ));
        // −1 means that no wheel is disabled.
        if (disabledWheel >= 0)
            car.Wheels[disabledWheel].Enabled = false;
        Run(1);
        // The order follows WheelTestCar.Wheels. With the centre of mass 0.5 forward, the front
        // axle takes (0.5 + 1.25) / 2.5 = 70 %, or 350 kg a wheel. With wheel 0 off, the centre
        // lies on the line between front right and rear left, so these take 500 each and rear
        // right nothing.
        float[] expected = [fl, fr, rl, rr];
        for (int i = 0; i < 4; i++)
            Assert.Equal(expected[i], car.Wheels[i].SprungMass, 0.5f);
    }

    [Theory]
    [InlineData(false, false, "Ground")]
    [InlineData(true, false, "Ground")]
    [InlineData(false, true, null)]
    public void The_wheel_sweep_skips_triggers_and_layers_outside_its_mask(bool triggerUnderWheels, bool excludeGroundLayer, string? expected)
    {
        WheelTestCar.Ground().Layer = 8;
        if (triggerUnderWheels)
        {
            var trigger = new GameObject("Trigger");
            // The trigger fills y 0 to 0.2, directly above the ground, so a sweep that did not
            // skip it would report it before the ground.
            trigger.Transform.Position = new Vector3(0f, 0.1f, 0f);
            var box = trigger.AddComponent<BoxCollider>();
            box.Size = new Vector3(10f, 0.2f, 10f);
            box.IsTrigger = true;
        }

        var car = WheelTestCar.Build(new Vector3(0f, WheelTestCar.RestHeight, 0f));
        // Clearing bit 8 of the mask leaves out the ground's layer. The wheels then find nothing,
        // which the expected name null stands for.
        foreach (var wheel in car.Wheels)
            wheel.GroundMask = excludeGroundLayer ? ~(1 << 8) : CrashCourse.Engine.Physics.Physics.AllLayers;
        Run(2);
        bool grounded = car.Wheels[0].GetGroundHit(out var hit);
        Assert.Equal(expected, grounded ? hit.Collider.GameObject.Name : null);
    }

    [Fact]
    public void World_pose_hangs_the_wheel_at_its_compression_with_steer_and_spin()
    {
        WheelTestCar.Ground();
        var car = WheelTestCar.Build(new Vector3(0f, WheelTestCar.RestHeight, 0f));
        car.Steer(30f);
        Run(60);
        var wheel = car.Wheels[0];
        wheel.GetWorldPose(out Vector3 position, out Quaternion rotation);
        // On flat ground the wheel's centre sits one radius, 0.35 m, above the surface.
        Assert.Equal(0.35f, position.Y, 2);
        Assert.Equal(wheel.Transform.Position.X, position.X, 3);
        Vector3 heading = Vector3.Transform(Vector3.UnitZ, rotation);
        // The car faces +Z and the wheel has not been driven, so the heading shows the steering
        // alone: sin 30° = 0.5.
        Assert.Equal(0.5f, heading.X, 2);

        car.Steer(0f);
        car.Drive(Axle.All, 200f);
        Run(20);
        Assert.True(wheel.Rpm > 0f);
        wheel.GetWorldPose(out _, out rotation);
        // With the steering back at 0, only spin about the axle can tip the wheel's Z axis out of
        // the horizontal.
        Assert.NotEqual(0f, Vector3.Transform(Vector3.UnitZ, rotation).Y);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.4f, 1f)]
    [InlineData(-0.4f, 1f)]
    [InlineData(0.8f, 0.5f)]
    [InlineData(3f, 0.5f)]
    public void The_forward_friction_curve_peaks_at_the_extremum_and_settles_at_the_asymptote(float slip, float expected)
    {
        // The arguments are the slip and value of the peak, then the slip and value of the tail.
        // Past 0.8 the result stays at 0.5, and −0.4 gives the same positive value as 0.4.
        var curve = new WheelFrictionCurve(0.4f, 1f, 0.8f, 0.5f);
        Assert.Equal(expected, curve.Evaluate(slip), 4);
        // At half the peak's slip a straight line from zero would give 0.5, so the curve may not
        // run below that line.
        Assert.InRange(curve.Evaluate(0.2f), 0.5f, 1f);
        Assert.InRange(curve.Evaluate(0.6f), 0.5f, 1f);
    }

    private List<Vector3> DriveAndRecord(HeadlessHost? other = null)
    {
        var runner = other ?? host;
        WheelTestCar.Ground(-5f);
        // The ground at z = −40 lies about 40 · tan 5° ≈ 3.5 m below the origin, so the car first
        // falls some 4 m. The trace therefore covers flight and landing as well as driving.
        var car = WheelTestCar.Build(new Vector3(0f, 1f, -40f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f));
        car.Drive(Axle.Rear, 600f);
        car.Steer(12f);
        var trace = new List<Vector3>();
        for (int i = 0; i < 240; i++)
        {
            runner.RunFrame();
            trace.Add(car.Transform.Position);
            trace.Add(Vector3.Transform(Vector3.UnitZ, car.Transform.Rotation));
        }

        return trace;
    }

    /// <summary>
    /// Steps the fixture's own host only; DriveAndRecord has its own loop because it may be given
    /// another one.
    /// </summary>
    private void Run(int steps)
    {
        for (int i = 0; i < steps; i++)
            host.RunFrame();
    }
}
