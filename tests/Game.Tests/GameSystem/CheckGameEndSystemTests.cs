/*
 * Steps CheckGameEndSystem by calling OnUpdate with chosen velocities and time steps, then checks
 * which step ended the run and who raised the car-stopped event. The system is not added to
 * SystemEntry here, so the timer moves only by the steps a test gives it. The event goes through
 * the hub, so it reaches the subscriber only once frames are run.
 */
using CrashCourse.Framework.Event;

namespace CrashCourse.Game.Tests.GameSystem;

/// <summary>The rest timer of the end-of-run check, stepped by hand with the default limits (1 m/s, 1 rad/s, 2 s).</summary>
[Collection(HostCollection.Name)]
public sealed class CheckGameEndSystemTests : IDisposable
{
    private readonly RunSystemsStage stage = new();
    private readonly CarEntity car;
    private readonly CheckGameEndSystem system = new();
    private readonly List<object?> senders = new();

    public CheckGameEndSystemTests()
    {
        car = stage.BuildCar();
        system.CarSource = () => car;
        // Keeps the sender of each delivery, so one list shows both how often the event came and
        // from whom.
        RunSystemsStage.Hub.Subscribe(GameEventID.OnCarStopped, (sender, _) => senders.Add(sender));
    }

    public void Dispose() => stage.Dispose();

    /// <summary>Steps "speed angularSpeed dt", ';'-separated; the 1-based step that raises car-stopped, 0 for none.</summary>
    [Theory]
    [InlineData("0 0 1; 0 0 1", 2)]
    [InlineData("1 1 0.5; 1 1 0.5; 1 1 0.5; 1 1 0.5", 4)]
    [InlineData("0 0 1; 0 0 0.99", 0)]
    [InlineData("0 0 1.5; 1.0001 0 0.1; 0 0 1.5; 0 0 0.5", 4)]
    [InlineData("0 0 1.5; 0 1.0001 0.1; 0 0 1.5; 0 0 0.5", 4)]
    [InlineData("0 0 1.9; 5 0 0.1; 0 0 1.9", 0)]
    [InlineData("0 0 2; 0 0 2; 0 0 2", 1)]
    public void Car_stopped_is_raised_once_after_the_limits_held_for_the_delay_without_a_break(string steps, int firingStep)
    {
        int fired = 0;
        string[] items = steps.Split(';');
        for (int i = 0; i < items.Length; i++)
        {
            float[] step = Array.ConvertAll(items[i].Trim().Split(' '), s => float.Parse(s, CultureInfo.InvariantCulture));
            car.Rigidbody.Velocity = new Vector3(step[0], 0f, 0f);
            car.Rigidbody.AngularVelocity = new Vector3(0f, step[1], 0f);
            system.OnUpdate(step[2]);
            // Only the first ending step is kept. For "0 0 1.5; 1.0001 0 0.1; 0 0 1.5; 0 0 0.5"
            // the second step breaks the rest, so the time counts again from zero and reaches 1.5
            // + 0.5 = 2 at step 4.
            if (fired == 0 && system.IsGameEnd)
                fired = i + 1;
        }
        // Delivers what the steps fired; before this frame the senders list would still be empty.
        stage.RunFrames();

        Assert.Equal(firingStep, fired);
        Assert.Equal(firingStep == 0 ? [] : new object?[] { system }, senders);
    }

    [Fact]
    public void Without_a_car_the_timer_does_not_run()
    {
        system.CarSource = () => null;
        system.OnUpdate(5f);
        Assert.Equal((false, 0f), (system.IsGameEnd, system.GameEndTimer));
    }
}
