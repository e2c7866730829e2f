/*
 * Checks what an impact or trigger does to a car beyond loosening parts: the added spin, the fire
 * that later explodes, and the destroyer zone. Each test tunes the car's setting, adds the
 * component under test, fires events through the hub and runs frames until they are delivered.
 * Explosions are recognised by the CarSelfDestruction component or by the body turning kinematic.
 * Timing rests on scaled time, and the seeded test also on the shared random generator, so the
 * order of draws and frames matters.
 */
using CrashCourse.Engine.Physics;
using CrashCourse.Framework;

namespace CrashCourse.Game.Tests.Car;

[Collection(HostCollection.Name)]
public sealed class CrashSpinFireTests : IDisposable
{
    private readonly CarStage stage = new();

    public void Dispose()
    {
        // The level is static and one test lowers it, so it is put back here even when that test
        // fails.
        Log.MinimumLevel = LogLevel.Info;
        stage.Dispose();
    }

    /// <summary>
    /// The expected spin rises from 0 to a ceiling of 1.5, reached by speed 20 and unchanged at 35.
    /// Speed 10.5, midway between 1 and 20, gives half of it, 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(10.5f, 0.75f)]
    [InlineData(20f, 1.5f)]
    [InlineData(35f, 1.5f)]
    public void The_spin_grows_with_the_cars_own_speed_about_up_cross_its_direction(float speed, float expected)
    {
        CarEntity car = CrashFixture.CrashCar(stage, 1, false);
        car.AddComponent(new CarCollisionRotateHandler());
        // The car moves along +Z, and up cross +Z is +X, so the spin must appear on X alone.
        car.Rigidbody.Velocity = new Vector3(0f, 0f, speed);
        // An impact earlier in the run would fall inside the first interval and be ignored.
        CrashFixture.RunUntil(stage, 0.2);

        // The impact's own velocity plays no part.
        CrashFixture.Impact(car, CrashFixture.Wall(), new Vector3(30f, 0f, 0f), Vector3.Zero);
        stage.RunFrames();

        Vector3 w = car.Rigidbody.AngularVelocity;
        Assert.Equal(expected, w.X, 4);
        Assert.Equal(0f, w.Y, 6);
        Assert.Equal(0f, w.Z, 6);
    }

    [Fact]
    public void Impacts_within_the_interval_spin_once_and_one_above_the_cap_still_starts_an_interval()
    {
        CarEntity car = CrashFixture.CrashCar(stage, 1, false);
        CrashFixture.Tune(car, "maxAngularSpeed", 1f);
        car.AddComponent(new CarCollisionRotateHandler());
        car.Rigidbody.Velocity = new Vector3(0f, 0f, 20f);
        CrashFixture.RunUntil(stage, 0.2);
        BoxCollider wall = CrashFixture.Wall();

        car.Rigidbody.AngularVelocity = new Vector3(0f, 2f, 0f); // above the cap: stamped, nothing added
        CrashFixture.Impact(car, wall, Vector3.UnitZ, Vector3.Zero);
        stage.RunFrames();
        Assert.Equal(0f, car.Rigidbody.AngularVelocity.X);

        // Clearing the spin puts the car back under the cap, so only the interval can refuse the
        // next impact.
        car.Rigidbody.AngularVelocity = Vector3.Zero;
        stage.RunFrames(2);
        CrashFixture.Impact(car, wall, Vector3.UnitZ, Vector3.Zero); // 0.05 s later: inside the interval
        stage.RunFrames();
        Assert.Equal(Vector3.Zero, car.Rigidbody.AngularVelocity);

        // The next impact lands ten frames after the stamped one, about 0.17 s, and is accepted
        // again.
        stage.RunFrames(6);
        CrashFixture.Impact(car, wall, Vector3.UnitZ, Vector3.Zero);
        CrashFixture.Impact(car, wall, Vector3.UnitZ, Vector3.Zero); // same frame: once
        stage.RunFrames();
        // One impact adds 1.5 although the cap is 1: the cap is compared with the spin before the
        // impact and does not clamp the sum. Two additions would give 3.
        Assert.Equal(1.5f, car.Rigidbody.AngularVelocity.X, 4);
    }

    [Fact]
    public void A_seeded_ignition_explodes_at_the_drawn_time_and_draws_nothing_more()
    {
        // Lets the debug lines through that are counted below.
        Log.MinimumLevel = LogLevel.Debug;
        CarEntity car = CrashFixture.CrashCar(stage, 1, false);
        CrashFixture.Tune(car, "collisionSetOnFireProbability", 1f);
        car.AddComponent(new CarCollisionSetOnFire());
        var fire = (CarCollisionSetOnFire)car.GetComponent(EntityComponentID.CarCollisionSetOnFire)!;
        // Rehearses the draws the component is expected to make, in the same order: ignition
        // first, then the delay. The third value is what the generator must yield next if nothing
        // else is drawn.
        UniformRandom.Seed(11);
        UniformRandom.Range(0f, 1f); // the ignition draw
        float delay = UniformRandom.Range(5f, 10f);
        float nextDraw = UniformRandom.Value;
        BoxCollider wall = CrashFixture.Wall();

        // Seeding again rewinds the generator, so the component receives the rehearsed values.
        UniformRandom.Seed(11);
        CrashFixture.Impact(car, wall, Vector3.UnitZ, Vector3.Zero);
        stage.RunFrames();
        double ignited = Time.TimeSinceStart;
        // A second impact on a burning car must neither draw again nor restart the delay.
        CrashFixture.Impact(car, wall, Vector3.UnitZ, Vector3.Zero);
        stage.RunFrames();

        Assert.True(fire.IsOnFire);
        Assert.Equal(nextDraw, UniformRandom.Value);
        // Both impacts are logged, which shows that the second one reached the handler and was not
        // simply lost.
        Assert.Equal(2, stage.Log.Lines.FindAll(l => l.Message == "撞击").Count);
        // The limit of 12 s lies beyond the longest delay of 10 s, so a fire that fails to explode
        // ends the loop and fails the test instead of hanging it.
        while (!car.ContainComponent(EntityComponentID.CarSelfDestruction) && Time.TimeSinceStart < ignited + 12)
            stage.RunFrames();
        // The explosion can only be noticed on a frame, so one and a half frames of error are
        // allowed.
        Assert.Equal((double)delay, Time.TimeSinceStart - ignited, 1.5 / 60);
        stage.RunFrames();
        Assert.False(car.ContainComponent(EntityComponentID.CarCollisionSetOnFire));
        Assert.True(car.Rigidbody.IsKinematic);
    }

    [Fact]
    public void Hiding_the_car_before_the_explosion_cancels_it()
    {
        CarEntity car = CrashFixture.CrashCar(stage, 1, false);
        CrashFixture.Tune(car, "collisionSetOnFireProbability", 1f);
        // Lowers the upper end of the delay to 5 s, so the six seconds of frames below outlast any
        // possible fuse.
        CrashFixture.Tune(car, "collisionSetOnFireToExplosionMaxTime", 5f);
        car.AddComponent(new CarCollisionSetOnFire());
        CrashFixture.Impact(car, CrashFixture.Wall(), Vector3.UnitZ, Vector3.Zero);
        stage.RunFrames();
        Assert.True(((CarCollisionSetOnFire)car.GetComponent(EntityComponentID.CarCollisionSetOnFire)!).IsOnFire);

        FrameworkEntry.Entity!.HideEntity(car.Entity!);
        stage.RunFrames(6 * 60);

        Assert.Equal(0, stage.Log.Count(LogLevel.Warning));
        // An explosion would have made the body kinematic.
        Assert.False(car.Rigidbody.IsKinematic);
    }

    /// <summary>
    /// The rows are a destroyer zone, a trigger on another layer that must do nothing, and a
    /// destroyer zone hitting a car that already explodes.
    /// </summary>
    [Theory]
    [InlineData(GameLayer.CarDestroyer, false, true)]
    [InlineData(GameLayer.GameTrigger, false, false)]
    [InlineData(GameLayer.CarDestroyer, true, true)]
    public void A_destroyer_zone_explodes_the_car_once_and_a_second_explosion_is_ignored(int layer, bool alreadyExploding, bool acts)
    {
        CarEntity car = CrashFixture.CrashCar(stage, 1, false);
        car.AddComponent(new CarDestroyerTriggerHandler());
        if (alreadyExploding)
            car.AddComponent(new CarSelfDestruction());
        stage.RunFrames();
        // Null unless the explosion was added above; kept to show later that the instance was not
        // replaced.
        var exploding = car.GetComponent(EntityComponentID.CarSelfDestruction);
        BoxCollider zone = CarStage.TriggerBox(layer, new Vector3(0f, -300f, 0f), Vector3.One);

        // The zone lies far below the car, so the entry comes only from this event. It is sent
        // twice to show that a repeat is harmless.
        CarStage.Hub.Fire(this, OnTriggerEnterEventArgs.Create(zone));
        stage.RunFrames();
        CarStage.Hub.Fire(this, OnTriggerEnterEventArgs.Create(zone));
        stage.RunFrames();

        Assert.Equal(acts, car.ContainComponent(EntityComponentID.CarSelfDestruction));
        // The handler removes itself once it has acted, and stays when the layer did not match.
        Assert.Equal(!acts, car.ContainComponent(EntityComponentID.CarDestroyerTriggerHandler));
        if (alreadyExploding)
            Assert.Same(exploding, car.GetComponent(EntityComponentID.CarSelfDestruction));
        Assert.Equal(0, stage.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_fire_on_a_car_already_exploding_adds_no_second_explosion_and_still_goes()
    {
        CarEntity car = CrashFixture.CrashCar(stage, 1, false);
        CrashFixture.Tune(car, "collisionSetOnFireProbability", 1f);
        // Equal limits fix the delay at 0.5 s, well inside the 60 frames run below.
        CrashFixture.Tune(car, "collisionSetOnFireToExplosionMinTime", 0.5f);
        CrashFixture.Tune(car, "collisionSetOnFireToExplosionMaxTime", 0.5f);
        car.AddComponent(new CarCollisionSetOnFire());
        CrashFixture.Impact(car, CrashFixture.Wall(), Vector3.UnitZ, Vector3.Zero);
        stage.RunFrames();
        // Starts the explosion by hand while the fire is still counting down, so the fire finds
        // one present when its time is up.
        car.AddComponent(new CarSelfDestruction());
        var exploding = car.GetComponent(EntityComponentID.CarSelfDestruction);

        stage.RunFrames(60);

        Assert.False(car.ContainComponent(EntityComponentID.CarCollisionSetOnFire));
        Assert.Same(exploding, car.GetComponent(EntityComponentID.CarSelfDestruction));
        Assert.Equal(0, stage.Log.Count(LogLevel.Warning));
    }
}
