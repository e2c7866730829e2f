/*
 * Drives a SpeedLineSystem against a car from RunSystemsStage and checks when the effect plays,
 * where it sits and what removal leaves behind. The constructor hands over the car through
 * CarSource. Tests that look at the effect call Load first, which registers the system and runs
 * frames until the effect entity exists, since Fx has nothing to return before then. After that a
 * test either calls OnUpdate itself for one exact step or runs whole stage frames so that the
 * particles move too.
 */
using System.Reflection;
using CrashCourse.Engine.Rendering;
using CrashCourse.Framework;

namespace CrashCourse.Game.Tests.GameSystem;

/// <summary>The speed lines behind the car with the shipped "Suduxian" effect and the default car setting (15 m/s, 5 m).</summary>
[Collection(HostCollection.Name)]
public sealed class SpeedLineSystemTests : IDisposable
{
    private readonly RunSystemsStage stage = new();
    private readonly CarEntity car;
    private readonly SpeedLineSystem system = new();

    public SpeedLineSystemTests()
    {
        car = stage.BuildCar();
        system.CarSource = () => car;
    }

    public void Dispose() => stage.Dispose();

    private SpeedLineFxEntity Fx => system.SpeedLineFxEntity!;

    [Theory]
    [InlineData(15f, true)]
    [InlineData(14.99f, false)]
    [InlineData(60f, true)]
    public void The_lines_play_from_the_enable_speed_on_behind_the_car_facing_back_along_its_motion(float speed, bool plays)
    {
        Load();
        // The squares add up to 0.09 + 0.16 + 0.75, just about 1, and normalizing makes the
        // velocity's length the speed under test.
        var direction = Vector3.Normalize(new Vector3(0.3f, 0.4f, 0.866f));
        car.Transform.Position = new Vector3(2f, 8f, 40f);
        car.Rigidbody.Velocity = direction * speed;

        system.OnUpdate(1f / 60f);

        Assert.Equal(plays, Fx.IsPlaying);
        if (!plays)
            return;
        // With the 5 m setting the effect trails the car along its motion: (2, 8, 40) becomes
        // about (0.5, 6, 35.67).
        AssertNear(new Vector3(2f, 8f, 40f) - direction * 5f, Fx.CachedTransform.Position);
        AssertNear(-direction, Fx.CachedTransform.Forward);
        Assert.True(Fx.CachedTransform.Up.Y > 0f, "the lines keep the world's up");
    }

    [Fact]
    public void Slowing_down_stops_the_emission_and_lets_the_lines_fade_while_hiding_clears_them()
    {
        Load();
        Assert.False(Fx.IsPlaying);
        car.Rigidbody.Velocity = new Vector3(0f, 0f, 30f);
        stage.RunFrames(20);
        ParticleSystem streaks = Fx.Particle!.Transform.GetChild(0).GameObject.GetComponent<ParticleSystem>()!;
        Assert.True(Fx.IsPlaying && streaks.IsEmitting && streaks.ParticleCount > 0);

        // 14 m/s is just under the 15 m/s limit, so one frame must end the emission while
        // particles already in the air remain.
        car.Rigidbody.Velocity = new Vector3(0f, 0f, 14f);
        stage.RunFrames();
        Assert.False(Fx.IsPlaying || streaks.IsEmitting);
        Assert.True(streaks.ParticleCount > 0, "the lines fade out");

        car.Rigidbody.Velocity = new Vector3(0f, 0f, 30f);
        stage.RunFrames(5);
        // Kept in a local because the system's property is null once OnRemove has run.
        SpeedLineFxEntity fx = Fx;
        system.OnRemove();
        Assert.Null(system.SpeedLineFxEntity);
        Assert.False(fx.IsPlaying || streaks.IsPlaying);
    }

    [Fact]
    public void A_zero_velocity_at_an_enable_speed_of_zero_plays_in_place_with_no_turn()
    {
        Load();
        CarSetting setting = new();
        // The enable speed is a private field reached by its name, so renaming it breaks this test
        // at run time, not at compile time.
        typeof(CarSetting).GetField("speedLineFxEnableSpeed", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(setting, 0f);
        car.carSetting = setting;
        car.Transform.Position = new Vector3(1f, 2f, 3f);
        // A zero vector has no direction, so the expected position has no 5 m offset and the
        // rotation stays the identity.
        car.Rigidbody.Velocity = Vector3.Zero;

        system.OnUpdate(1f / 60f);

        Assert.True(Fx.IsPlaying);
        AssertNear(new Vector3(1f, 2f, 3f), Fx.CachedTransform.Position);
        Assert.Equal(Quaternion.Identity, Fx.CachedTransform.Rotation);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Removing_the_system_abandons_a_pending_load_or_hides_the_loaded_effect(bool loaded)
    {
        SystemEntry.AddSystem(system);
        if (loaded)
            stage.RunUntil(() => system.SpeedLineFxEntity is not null);
        SpeedLineFxEntity? fx = system.SpeedLineFxEntity;

        SystemEntry.RemoveSystem(system);
        // The extra frames give a load that was not abandoned the time to arrive and show up in
        // the group's count.
        stage.RunFrames(5);

        Assert.Null(system.SpeedLineFxEntity);
        Assert.Equal(0, FrameworkEntry.Entity!.GetEntityGroup("Fx")!.EntityCount);
        Assert.True(fx is null || !fx.GameObject.ActiveSelf);
    }

    [Fact]
    public void Following_the_car_allocates_nothing()
    {
        Load();
        // Ten warm-up calls keep one-time allocations out of the measured span.
        for (int i = 0; i < 10; i++)
            Follow(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 10; i < 200; i++)
            Follow(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        void Follow(int frame)
        {
            // Frames 0 to 19 of every 40 drive at 30 m/s or more, the rest at 11.7 m/s at most, so
            // the measured calls cover both playing and stopped lines.
            car.Rigidbody.Velocity = new Vector3(0f, frame % 7, frame % 40 < 20 ? 30f : 10f);
            system.OnUpdate(1f / 60f);
        }
    }

    private void Load()
    {
        SystemEntry.AddSystem(system);
        stage.RunUntil(() => system.SpeedLineFxEntity is not null);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
