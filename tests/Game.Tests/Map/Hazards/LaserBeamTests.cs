/*
 * Builds a car and a laser station in code and checks the car before and after the beam's first
 * shot. The beam is placed across the car from the start, so the explosion must come from the beam
 * switching on, not from movement.
 */
using CrashCourse.Engine.Physics;
using CrashCourse.Game.Tests.Car;

namespace CrashCourse.Game.Tests.Map.Hazards;

/// <summary>A laser beam is a destroyer zone that comes and goes: live over a launched car, it blows the car up.</summary>
[Collection(HostCollection.Name)]
public sealed class LaserBeamTests : IDisposable
{
    private readonly CarStage stage = new();

    public void Dispose() => stage.Dispose();

    [Fact]
    public void The_beam_switching_on_across_a_launched_car_explodes_it_and_does_nothing_while_off()
    {
        CarEntity car = stage.BuildCar(position: new Vector3(0f, 1f, 0f), gravity: false);
        car.AddComponent(new CarDestroyerTriggerHandler());
        var station = new GameObject("Laser");
        // Inactive until its fields are set, so the station does not start with defaults.
        station.SetActive(false);
        station.Transform.Position = new Vector3(-12f, 1.5f, 0f);
        var head = new GameObject("Head");
        head.Transform.SetParent(station.Transform, false);
        head.Transform.LocalRotation = MathUtility.Euler(new Vector3(0f, 90f, 0f));
        var beam = new GameObject("Beam") { Layer = GameLayer.CarDestroyer };
        beam.Transform.SetParent(head.Transform, false);
        // The head's 90° turn points its z along world x, so 12 units out from x -12 puts the
        // beam's centre at x 0, over the car. The capsule, 24 long, then spans x -12 to 12.
        beam.Transform.LocalPosition = new Vector3(0f, 0f, 12f);
        beam.Transform.LocalRotation = MathUtility.Euler(new Vector3(90f, 0f, 0f));
        CapsuleCollider capsule = beam.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 24f;
        capsule.IsTrigger = true;
        LaserStation laser = station.AddComponent<LaserStation>();
        laser.rotateRoot = head.Transform;
        laser.laserRoot = beam.Transform;
        // Equal limits fix the interval at 1 s; the frame counts below depend on it.
        laser.minLaserInterval = laser.maxLaserInterval = 1f;
        laser.maxRotateAngle = 0f;
        station.SetActive(true);

        stage.RunFrames(55);
        Assert.False(laser.IsShooting);
        Assert.False(car.ContainComponent(EntityComponentID.CarSelfDestruction));

        stage.RunFrames(10);
        Assert.True(laser.IsShooting);
        Assert.True(car.ContainComponent(EntityComponentID.CarSelfDestruction));
        Assert.Equal(0, stage.Log.Count(LogLevel.Warning));
    }
}
