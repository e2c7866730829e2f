using CrashCourse.Engine.Core;
using CrashCourse.Engine.Input;
using CrashCourse.Engine.UI;
using CrashCourse.Game;
using Xunit;

namespace CrashCourse.Playtests;

/// <summary>
/// The car climbing course 1's ramp on a later start (the data folder already played the fly-through): after a
/// second of climbing, a second of frames allocates nothing, with the held touch surface selected (so its
/// update-selected goes out every frame).
/// </summary>
[Collection(HostCollection.Name)]
public sealed class RampAllocationTests : IDisposable
{
    private const int FramesPerSecond = GameSession.FramesPerSecond;

    private readonly GameSession session = new("ramp");

    public void Dispose() => session.Dispose();

    [Fact]
    public void Frames_of_the_car_climbing_the_ramp_allocate_nothing()
    {
        BootToReady(90 * FramesPerSecond);
        session.Stop();
        BootToReady(30 * FramesPerSecond);
        session.RunFrames(2 * FramesPerSecond);
        session.Host.InputSource = new ScriptedInputSource([ScriptedInput.Down(Time.UnscaledTime + 0.01, 0.5f, 0.3f)]);
        RunUntil(GameStatus.CarEngineStarted, 2 * FramesPerSecond);
        session.RunFrames(FramesPerSecond);

        long before = GC.GetAllocatedBytesForCurrentThread();
        session.RunFrames(FramesPerSecond);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(GameStatus.CarEngineStarted, session.Status);
        Assert.Equal(0, allocated);
        GameObject? touch = UIUtility.GetForm<ControlForm>(FormType.ControlForm)?.TouchGameObject;
        Assert.NotNull(touch);
        Assert.Same(touch, EventSystem.Current.CurrentSelectedGameObject);
    }

    private void BootToReady(int maxFrames)
    {
        session.Boot();
        RunUntil(GameStatus.Ready, maxFrames);
    }

    private void RunUntil(GameStatus wanted, int maxFrames) =>
        session.RunUntil(() => session.Status == wanted, maxFrames, $"waiting for {wanted}");
}
