/*
 * Runs the shipped car templates through the physics on flat ground and ramps, with a touch-down
 * event as the only driver input. Each test builds its ground, shows a template, attaches just the
 * components it needs, fires the touch and then counts frames, at 60 to the second. Results are
 * read from the car's position and speed, its wheel colliders and the events the stage has heard.
 * The helpers at the end attach components, count wheels off the ground and build the ramp.
 */
using CrashCourse.Engine.Physics;

namespace CrashCourse.Game.Tests.Car;

/// <summary>The shipped cars on test ground, driven by the touch controller like a run.</summary>
[Collection(HostCollection.Name)]
public sealed class CarDriveTests : IDisposable
{
    private readonly CarStage stage = new();

    public void Dispose() => stage.Dispose();

    [Theory]
    [InlineData("Car_1")]
    [InlineData("Car_2")]
    [InlineData("Car_3")]
    public void A_free_car_driven_on_flat_ground_drives_straight_and_stays_grounded(string entity)
    {
        CarStage.Ground();
        CarEntity car = stage.ShowTemplate(entity);
        Attach(car, EntityComponentID.CarController, EntityComponentID.CarEngine, EntityComponentID.CarWheelSync);
        // Half a second lets the car settle on its wheels, so that the drop is not counted as time
        // in the air.
        stage.RunFrames(30);
        CarStage.Hub.Fire(null, OnTouchDownEventArgs.Create());

        // Counts wheels times frames: one wheel off the ground for three frames adds 3.
        int airborneSteps = 0;
        for (int i = 0; i < 240; i++)
        {
            stage.RunFrames();
            airborneSteps += CountAirborne(car);
        }

        Vector3 position = car.Transform.Position;
        Report(entity, car, airborneSteps);
        Assert.True(position.Z > 25f, $"{entity} drove only {position.Z:0.0} m in 4 s");
        Assert.InRange(position.X, -0.3f, 0.3f);
        Assert.InRange(MathUtility.ToEuler(car.Transform.Rotation).Y, -3f, 3f);
        Assert.Equal(0, airborneSteps);
    }

    [Theory]
    [InlineData("Car_1")]
    [InlineData("Car_2")]
    [InlineData("Car_3")]
    public void A_held_car_climbs_a_ramp_on_its_wheels(string entity)
    {
        CarStage.Ground();
        Ramp(startZ: 15f, length: 60f, degrees: 18f);
        CarEntity car = stage.ShowTemplate(entity);
        Attach(car, EntityComponentID.CarController, EntityComponentID.CarEngine, EntityComponentID.CarStartPropertyModifier,
            EntityComponentID.CarWheelSync, EntityComponentID.CarStickOnRoad);
        stage.RunFrames(30);
        CarStage.Hub.Fire(null, OnTouchDownEventArgs.Create());

        int airborneSteps = 0;
        int steps = 0;
        // The ramp runs from z = 15 to 75, so the goal of 65 lies before its upper edge. The limit
        // of 900 frames, 15 s, ends the loop for a car that stalls.
        while (car.Transform.Position.Z < 65f && steps < 900)
        {
            stage.RunFrames();
            steps++;
            // Counting starts 1 m past the foot of the ramp, which leaves out the flat approach
            // and the first contact with the slope.
            if (car.Transform.Position.Z > 16f)
                airborneSteps += CountAirborne(car);
        }

        Report(entity, car, airborneSteps);
        Assert.True(car.Transform.Position.Z >= 65f, $"{entity} stalled at z {car.Transform.Position.Z:0.0} with {car.Speed:0.0} m/s");
        // The limit is a tenth of the frames while up to four wheels count per frame: in 400
        // frames fewer than 40 of 1600 wheel-steps may be in the air.
        Assert.True(airborneSteps < steps / 10, $"{entity}: {airborneSteps} wheel-steps in the air out of {steps * 4}");
        // Far tighter than the 0.3 m allowed to the free car, which runs without
        // CarStartPropertyModifier and CarStickOnRoad.
        Assert.InRange(car.Transform.Position.X, -0.01f, 0.01f);
    }

    [Fact]
    public void A_held_car_crossing_the_launch_trigger_is_kicked_once()
    {
        var data = new GameDataSystem();
        SystemEntry.AddSystem(data);
        // The row goes into both the list and the dictionary under the current engine level; its 3
        // m/s is the upward kick measured at the end.
        EngineLevelTable.valueList.Add(new EngineLevelTable.Value { Id = data.EngineLevel, UpVelocityAddition = 3f });
        EngineLevelTable.valueDic[data.EngineLevel] = EngineLevelTable.valueList[0];
        CarStage.Ground();
        Ramp(startZ: 10f, length: 40f, degrees: 18f);
        // The height of the ramp's end: 40 m at 18 degrees is about 13.0 m. The trigger is centred
        // 1.5 m above that and 1 m before the end at z = 50.
        float top = 40f * MathF.Tan(18f * MathF.PI / 180f);
        CarStage.TriggerBox(GameLayer.GameTrigger, new Vector3(0f, top + 1.5f, 49f), new Vector3(8f, 4f, 1f), GameTriggerType.StartAcceleration);
        CarEntity car = stage.ShowTemplate("Car_1");
        Attach(car, EntityComponentID.CarController, EntityComponentID.CarEngine, EntityComponentID.CarStartPropertyModifier,
            EntityComponentID.CarBooster, EntityComponentID.CarWheelSync, EntityComponentID.CarStickOnRoad);
        stage.Listen(GameEventID.OnCarJumpOut);
        CarStage.Hub.Fire(null, OnTouchDownEventArgs.Create());

        float upBefore = 0f;
        for (int i = 0; i < 900 && stage.Heard.Count == 0; i++)
        {
            // Read before each frame, so when the loop stops this is the upward speed from just
            // before the kick.
            upBefore = car.Rigidbody.Velocity.Y;
            stage.RunFrames();
        }
        // Half a second more gives a second kick time to show; Assert.Single would then fail.
        stage.RunFrames(30);

        Vector3 jump = (Vector3)Assert.Single(stage.Heard).Payload!;
        Assert.InRange(jump.Y - upBefore, 2.5f, 3.5f);
        Assert.True(jump.Z > 8f, $"launch speed {jump}");
    }

    [Fact]
    public void Driving_up_the_ramp_allocates_nothing_per_frame()
    {
        CarStage.Ground();
        Ramp(startZ: 5f, length: 200f, degrees: 18f);
        CarEntity car = stage.ShowTemplate("Car_1");
        Attach(car, EntityComponentID.CarController, EntityComponentID.CarEngine, EntityComponentID.CarStartPropertyModifier,
            EntityComponentID.CarWheelSync, EntityComponentID.CarStickOnRoad, EntityComponentID.CarBooster);
        CarStage.Hub.Fire(null, OnTouchDownEventArgs.Create());
        // Two seconds of driving come first, so that one-time allocations fall outside the
        // measured frames.
        stage.RunFrames(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        stage.RunFrames(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that the car was at least 5 m up the ramp by the end, as a standing car would make
        // the zero below meaningless.
        Assert.True(car.Transform.Position.Z > 10f);
        Assert.Equal(0, allocated);
    }

    private static void Attach(CarEntity car, params int[] ids) => EntityComponentFactory.Attach(car, ids);

    private static int CountAirborne(CarEntity car)
    {
        int count = 0;
        foreach (WheelCollider wheel in car.FrontWheelColliders)
            count += wheel.IsGrounded ? 0 : 1;
        foreach (WheelCollider wheel in car.RearWheelColliders)
            count += wheel.IsGrounded ? 0 : 1;
        return count;
    }

    private static void Report(string entity, CarEntity car, int airborne) =>
        Console.WriteLine($"{entity}: at {car.Transform.Position} speed {car.Speed:0.00} m/s, euler {MathUtility.ToEuler(car.Transform.Rotation)}, airborne wheel-steps {airborne}");

    // A slope on Default rising along +Z from startZ, as a hull.
    private static void Ramp(float startZ, float length, float degrees)
    {
        // Rise from run and angle: 60 m at 18 degrees gives about 19.5 m.
        float height = length * MathF.Tan(degrees * MathF.PI / 180f);
        var ramp = new GameObject("Ramp");
        var hull = ramp.AddComponent<ConvexHullCollider>();
        // Six points make a wedge 12 m wide: four corners on the ground and the two upper corners
        // at the far end.
        hull.SetPoints([
            new(-6f, 0f, startZ), new(6f, 0f, startZ), new(-6f, 0f, startZ + length), new(6f, 0f, startZ + length),
            new(-6f, height, startZ + length), new(6f, height, startZ + length)]);
    }
}
