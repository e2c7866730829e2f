using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Input;
using CrashCourse.Framework;
using CrashCourse.Framework.Event;
using CrashCourse.Game;
using Xunit;

namespace CrashCourse.Playtests;

/// <summary>
/// The car climbing course 1's ramp on a later start (the data folder already played the fly-through): after a
/// second of climbing, a second of frames allocates nothing.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class RampAllocationTests : IDisposable
{
    private const int FramesPerSecond = 60;

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "crashcourse-ramp-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? host;
    private GameStatus status;

    public RampAllocationTests()
    {
        Log.WriteToStandardError = false;
    }

    public void Dispose()
    {
        host?.Dispose();
        Log.WriteToStandardError = true;
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public void Frames_of_the_car_climbing_the_ramp_allocate_nothing()
    {
        BootToReady(90 * FramesPerSecond);
        Stop();
        BootToReady(30 * FramesPerSecond);
        RunFrames(2 * FramesPerSecond);
        host!.InputSource = new ScriptedInputSource([ScriptedInput.Down(Time.UnscaledTime + 0.01, 0.5f, 0.3f)]);
        RunUntil(GameStatus.CarEngineStarted, 2 * FramesPerSecond);
        RunFrames(FramesPerSecond);

        long before = GC.GetAllocatedBytesForCurrentThread();
        RunFrames(FramesPerSecond);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(GameStatus.CarEngineStarted, status);
        Assert.Equal(0, allocated);
    }

    private void BootToReady(int maxFrames)
    {
        StaticResets.ResetAll();
        status = GameStatus.Unknown;
        host = new HeadlessHost(new HostOptions { LogToFile = false, DataDir = dataDir, Seed = 7 });
        GameBoot.BuildLaunchScene();
        GameBoot.StartGame();
        FrameworkEntry.Event!.Subscribe(GameEventID.OnGameStatusChanged, OnStatusChanged);
        RunUntil(GameStatus.Ready, maxFrames);
    }

    private void Stop()
    {
        host!.Shutdown();
        host.Dispose();
        host = null;
    }

    private void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
            host!.RunFrame();
    }

    private void RunUntil(GameStatus wanted, int maxFrames)
    {
        for (int frame = 0; status != wanted; frame++)
        {
            if (frame >= maxFrames || ErrorOverlay.Lines.Count > 0)
                Assert.Fail($"waiting for {wanted}, stuck in {status} after {frame} frames: {string.Join(" | ", ErrorOverlay.Lines)}");
            host!.RunFrame();
        }
    }

    private void OnStatusChanged(object? sender, GameEventArgs e) => status = ((OnGameStatusChangedEventArgs)e).GameStatus;
}
