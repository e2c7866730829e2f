/*
 * Checks the driving side of a car: engine torque on the driven wheels, touch counting, the ground
 * probe and push, and the hold at the start. Some tests call a component directly and read the
 * result at once, while others fire touch events or need physics and must run frames first. The
 * torque test marks the wheels with a sentinel value, which Read later turns into one letter per
 * wheel.
 */
using CrashCourse.Engine.Physics;

namespace CrashCourse.Game.Tests.Car;

[Collection(HostCollection.Name)]
public sealed class DrivingTests : IDisposable
{
    /// <summary>
    /// Marks a torque nobody has written. It must differ from 0 and from the setting's throttle and
    /// brake values, or Read would confuse the cases.
    /// </summary>
    private const float Untouched = 7f;

    private readonly CarStage stage = new();

    public void Dispose() => stage.Dispose();

    // Wheel order: front left, front right, rear left, rear right; "-" marks a wheel left alone.
    [Theory]
    [InlineData(CarDriveType.FrontWheelDrive, -1, "T T - -", "B B - -")]
    [InlineData(CarDriveType.RearWheelDrive, -1, "- - T T", "- - B B")]
    [InlineData(CarDriveType.FullWheelDrive, -1, "T T T T", "B B B B")]
    [InlineData(CarDriveType.FullWheelDrive, 2, "T T - T", "B B - B")]
    [InlineData(CarDriveType.RearWheelDrive, 3, "- - T -", "- - B -")]
    public void Throttle_and_brake_touch_only_the_enabled_driven_wheels(CarDriveType drive, int disabledWheel, string throttled, string braked)
    {
        CarEntity car = stage.BuildCar(drive);
        // Front wheels come first, so index 2 is the rear left wheel and 3 the rear right; the
        // disabled wheel numbers rely on this order.
        WheelCollider[] wheels = [.. car.FrontWheelColliders, .. car.RearWheelColliders];
        foreach (WheelCollider wheel in wheels)
            (wheel.MotorTorque, wheel.BrakeTorque) = (Untouched, Untouched);
        // A value of -1 leaves all wheels enabled.
        if (disabledWheel >= 0)
            wheels[disabledWheel].Enabled = false;
        var engine = new CarEngine();
        car.AddComponent(engine);

        engine.Throttle();
        // Read before braking, which overwrites the same torques.
        string afterThrottle = Read(wheels, car.CarSetting);
        engine.Brake();

        Assert.Equal(throttled, afterThrottle);
        Assert.Equal(braked, Read(wheels, car.CarSetting));
    }

    [Fact]
    public void Touches_count_fingers_and_the_engine_brakes_at_zero()
    {
        CarEntity car = stage.BuildCar(CarDriveType.FullWheelDrive);
        car.AddComponent(new CarController());
        car.AddComponent(new CarEngine());
        stage.RunFrames();
        WheelCollider front = car.FrontWheelColliders[0];
        float throttle = car.CarSetting.Throttle;

        var torques = new List<float>();
        // The finger count runs 1, 2, 1, 0, 0, 1. If the extra lift took it to -1, the last touch
        // would only bring it back to 0 and the throttle would stay off.
        foreach (bool down in new[] { true, true, false, false, false, true })
        {
            // Each event gets its own frame, so the torque is sampled after every single change.
            CarStage.Hub.Fire(null, down ? OnTouchDownEventArgs.Create() : OnTouchUpEventArgs.Create());
            stage.RunFrames();
            torques.Add(front.MotorTorque);
        }

        // Two down and one up keeps the throttle; an extra up at zero leaves the count at zero.
        Assert.Equal([throttle, throttle, throttle, 0f, 0f, throttle], torques);
    }

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(0f, 0.6f)]
    [InlineData(20f, 2f)]
    [InlineData(-15f, 1.5f)]
    public void The_ground_probe_finds_the_nearest_ground_point_on_flat_and_sloped_ground(float pitch, float height)
    {
        CarStage.Ground(pitch);
        // The offset along Z makes the slope matter: on tilted ground the nearest point is not
        // straight below the origin.
        Vector3 origin = new(0f, height, 3f);
        stage.RunFrames();

        Vector3 found = CarStickOnRoad.FindClosestPointOnGround(origin);

        // The foot of the perpendicular from the origin onto the ground plane through the world origin.
        Vector3 normal = Vector3.Transform(Vector3.UnitY, MathUtility.Euler(pitch, 0f, 0f));
        // The normal has length 1 and the plane passes through zero, so the dot product is the
        // origin's distance from the ground. On flat ground at height 2 it is 2, and the foot is
        // (0, 0, 3).
        Vector3 foot = origin - (normal * Vector3.Dot(origin, normal));
        Assert.True(Vector3.Distance(foot, found) < 0.03f, $"found {found}, expected {foot}");
    }

    /// <summary>
    /// A miss yields the origin itself, so a caller measuring the distance to the result gets zero.
    /// </summary>
    [Fact]
    public void A_ground_probe_that_hits_nothing_returns_its_origin()
    {
        CarStage.Ground();
        Vector3 origin = new(0f, 30f, 0f);
        stage.RunFrames();

        Assert.Equal(origin, CarStickOnRoad.FindClosestPointOnGround(origin));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_ground_push_acts_only_while_every_rear_wheel_is_in_the_air(bool rearOnGround, bool pushed)
    {
        CarStage.Ground();
        // Without gravity, a change of vertical speed in the air comes from the push alone.
        CarEntity car = stage.BuildCar(position: new Vector3(0f, rearOnGround ? 0f : 5f, 0f), gravity: false);
        car.AddComponent(new CarStickOnRoad());
        stage.RunFrames(3);
        float before = car.Rigidbody.Velocity.Y;

        stage.RunFrames();

        // Force over mass times the step, so one measured frame must hold one physics step. As an
        // example, a force of 3000 on a mass of 1500 over 0.02 s changes the speed by -0.04.
        float expected = pushed ? -car.CarSetting.ForcePushCarStickOnGround / car.Rigidbody.Mass * Time.FixedDeltaTime : 0f;
        Assert.Equal(rearOnGround, car.RearWheelColliders[0].IsGrounded);
        // On the ground, wheel contact can nudge the car a little, so that case only rules out a
        // noticeable downward push.
        if (pushed)
            Assert.Equal(expected, car.Rigidbody.Velocity.Y - before, 3);
        else
            Assert.True(car.Rigidbody.Velocity.Y - before > -0.01f);
    }

    [Fact]
    public void The_start_modifier_holds_the_car_on_void_and_lets_go_after_the_delay()
    {
        CarEntity car = stage.BuildCar();
        var modifier = new CarStartPropertyModifier();
        car.AddComponent(modifier);
        // The hold applies as soon as the component is added; no frame has run yet.
        Assert.Equal((RigidbodyConstraints)98, car.Rigidbody.Constraints);
        Assert.Equal(GameLayer.Void, car.PartsGameObjects[0].Layer);

        modifier.DelayRemoveSelf();
        // Still held after 50 frames and released by 70, which brackets the delay without fixing
        // its exact length.
        stage.RunFrames(50);
        Assert.True(car.ContainComponent(EntityComponentID.CarStartPropertyModifier));
        stage.RunFrames(20);

        Assert.False(car.ContainComponent(EntityComponentID.CarStartPropertyModifier));
        Assert.Equal((RigidbodyConstraints.None, GameLayer.Car), (car.Rigidbody.Constraints, car.PartsGameObjects[0].Layer));
    }

    private static string Read(WheelCollider[] wheels, CarSetting setting)
    {
        var marks = new string[wheels.Length];
        for (int i = 0; i < wheels.Length; i++)
        {
            WheelCollider w = wheels[i];
            // The sentinel case comes first. T needs the brake released and B needs the motor at
            // 0, so a half-written wheel falls through and prints its raw numbers, such as 7/0, in
            // the failure message.
            marks[i] = (w.MotorTorque, w.BrakeTorque) switch
            {
                (Untouched, Untouched) => "-",
                var (m, b) when m == setting.Throttle && b == 0f => "T",
                var (m, b) when m == 0f && b == setting.Brake => "B",
                var (m, b) => $"{m}/{b}",
            };
        }
        return string.Join(' ', marks);
    }
}
