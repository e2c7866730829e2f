using CrashCourse.Engine.Physics;
using CrashCourse.Framework.Event;

namespace CrashCourse.Game.Tests.Car;

/// <summary>The flip and roll recorder, the drift recorder and the jump distance meter.</summary>
[Collection(HostCollection.Name)]
public sealed class RecorderTests : IDisposable
{
    private const float Dt = 1f / 60f;

    private readonly CarStage stage = new();

    public void Dispose() => stage.Dispose();

    // Turns as "x+350 x-1": x pitches (nose down positive), z rolls, in degrees about the car's own axes. Turns
    // larger than 10 degrees are driven in frames of 10 degrees at most, smaller ones in one frame.
    [Theory]
    [InlineData("x+361", 1, 0, 0, 1f, 0f)]
    [InlineData("x+350 x-1", 0, 0, 0, -1f, 0f)]
    [InlineData("x-720", 0, 2, 0, 0f, 0f)]
    [InlineData("x+200 x-200", 0, 0, 0, -200f, 0f)]
    [InlineData("z+200 z-2 z+162", 0, 0, 1, 0f, 0f)]
    [InlineData("z-200 z-170", 0, 0, 1, 0f, -10f)]
    [InlineData("z+200 z-4 z+162", 0, 0, 0, 0f, 162f)]
    public void Full_turns_raise_flips_and_rolls(string turns, int front, int back, int rolls, float pitchLeft, float rollLeft)
    {
        CarEntity car = stage.BuildCar(gravity: false);
        car.Rigidbody.IsKinematic = true;
        var recorder = new CarRotateRecorder();
        car.AddComponent(recorder);
        stage.Listen(GameEventID.OnCarFrontFlip, GameEventID.OnCarBackFlip, GameEventID.OnCarBarrelRoll);

        foreach (string turn in turns.Split(' '))
        {
            float degrees = float.Parse(turn[1..], CultureInfo.InvariantCulture);
            Vector3 axis = turn[0] == 'x' ? Vector3.UnitX : Vector3.UnitZ;
            int frames = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(degrees) / 10f));
            for (int i = 0; i < frames; i++)
            {
                car.Transform.Rotate(axis * (degrees / frames), Space.Self);
                recorder.OnEntityUpdate(Dt, Dt);
            }
        }
        (float pitch, float roll) = (recorder.XRotateAccumulation, recorder.ZRotateAccumulation);
        stage.RunFrames();

        Assert.Equal((front, back, rolls), (Count(GameEventID.OnCarFrontFlip), Count(GameEventID.OnCarBackFlip), Count(GameEventID.OnCarBarrelRoll)));
        Assert.Equal(pitchLeft, pitch, 0.01f);
        Assert.Equal(rollLeft, roll, 0.01f);
    }

    // One frame of the drift test after the car came to rest on its wheels: the impact delivered or not, the body's
    // speed, a wheel disabled (index into front then rear, -1 none) and a motor torque on the last rear wheel.
    [Theory]
    [InlineData(false, 5f, -1, 0f, 0f)]
    [InlineData(true, 5f, -1, 0f, 5f * Dt)]
    [InlineData(true, 0.1f, -1, 0f, 0f)]
    [InlineData(true, 0.11f, -1, 0f, 0.11f * Dt)]
    [InlineData(true, 5f, 0, 0f, 0f)]
    [InlineData(true, 5f, 3, 0f, 0f)]
    [InlineData(true, 5f, -1, 50f, 0f)]
    [InlineData(true, 5f, -1, -50f, 5f * Dt)]
    public void Drift_counts_only_after_the_first_impact_on_every_wheel_without_motor_torque(bool impact, float speed, int disabledWheel, float motorTorque, float expected)
    {
        CarStage.Ground();
        CarEntity car = stage.BuildCar();
        stage.RunFrames(30);
        var recorder = new CarDriftRecorder();
        car.AddComponent(recorder);
        if (impact)
            CarStage.Hub.Fire(car, OnCarCollisionEnterEventArgs.Create(null));
        stage.RunFrames();
        Assert.Equal(impact, recorder.Recording);
        Assert.True(CarDriftRecorder.IsDrifting(car), "the car rests on all four wheels");
        float before = recorder.DriftDistance;

        WheelCollider[] wheels = [.. car.FrontWheelColliders, .. car.RearWheelColliders];
        if (disabledWheel >= 0)
            wheels[disabledWheel].Enabled = false;
        wheels[3].MotorTorque = motorTorque;
        car.Rigidbody.Velocity = new Vector3(0f, 0f, speed);
        recorder.OnEntityUpdate(Dt, Dt);

        Assert.Equal(expected, recorder.DriftDistance - before, 1e-6f);
    }

    // Drift needs every wheel to report ground in every frame: a car rolling freely on flat ground after an impact
    // must add distance in each frame, one event per frame carrying the running total.
    [Theory]
    [InlineData("")]
    [InlineData("Car_1")]
    public void A_car_rolling_on_flat_ground_after_an_impact_drifts_every_frame(string template)
    {
        CarStage.Ground();
        CarEntity car = template.Length == 0 ? stage.BuildCar() : stage.ShowTemplate(template);
        stage.RunFrames(60);
        var recorder = new CarDriftRecorder();
        car.AddComponent(recorder);
        var events = new List<(float Total, float Delta)>();
        CarStage.Hub.Subscribe(GameEventID.OnCarDriftDistanceChanged, (_, e) =>
        {
            var args = (OnCarDriftDistanceChangedEventArgs)e;
            events.Add((args.driftDistance, args.driftDeltaDistance));
        });
        CarStage.Hub.Fire(car, OnCarCollisionEnterEventArgs.Create(null));
        car.Rigidbody.Velocity = car.Transform.Forward * 8f;
        stage.RunFrames();

        const int Frames = 180;
        int gaps = 0, airborneWheelSteps = 0;
        float expected = 0f;
        for (int i = 0; i < Frames; i++)
        {
            float before = recorder.DriftDistance;
            stage.RunFrames();
            expected += car.Rigidbody.Velocity.Length() * Dt;
            gaps += recorder.DriftDistance > before ? 0 : 1;
            foreach (WheelCollider wheel in car.FrontWheelColliders)
                airborneWheelSteps += wheel.IsGrounded ? 0 : 1;
            foreach (WheelCollider wheel in car.RearWheelColliders)
                airborneWheelSteps += wheel.IsGrounded ? 0 : 1;
        }

        Assert.True(gaps == 0, $"{gaps} of {Frames} frames added no drift; {airborneWheelSteps} airborne wheel-frames; speed now {car.Rigidbody.Velocity.Length():0.00} m/s");
        Assert.True(car.Rigidbody.Velocity.Length() > 1f, "the car is still rolling");
        Assert.Equal(expected, recorder.DriftDistance, expected * 0.02f);
        // Events arrive a frame late, so the last one is still queued.
        Assert.True(events.Count >= Frames - 1, $"{events.Count} drift events");
        for (int i = 1; i < events.Count; i++)
        {
            Assert.True(events[i].Delta > 0f);
            Assert.Equal(events[i - 1].Total + events[i].Delta, events[i].Total, 1e-4f);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f, -10f)]
    [InlineData(3f, 5f, 4f, -6f)]
    [InlineData(-7f, -1f, 25f, 15f)]
    [InlineData(40f, 0f, 10f, 0f)]
    public void The_jump_distance_is_the_world_z_travelled_since_the_attach(float x, float y, float z, float expected)
    {
        CarEntity car = stage.BuildCar(position: new Vector3(1f, 2f, 10f), gravity: false);
        car.Rigidbody.IsKinematic = true;
        var meter = new CarJumpDistanceMeter();
        car.AddComponent(meter);

        car.Transform.Position = new Vector3(x, y, z);
        meter.OnEntityUpdate(Dt, Dt);

        Assert.Equal(expected, meter.JumpDistance, 1e-4f);
    }

    private int Count(int id) => stage.Heard.Count(h => h.Id == id);
}
