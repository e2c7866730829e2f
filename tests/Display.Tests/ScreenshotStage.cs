using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Hosting.Raylib;

namespace CrashCourse.Display.Tests;

/// <summary>Runs the host's pipeline, counting what it allocates, and screenshots the frame when asked.</summary>
internal sealed class ScreenshotStage(WindowHost host) : IFrameStage
{
    public string? Pending { get; set; }

    /// <summary>Bytes the pipeline allocated while drawing, summed over frames.</summary>
    public long AllocatedBytes { get; set; }

    public void Run()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Pipeline.Run();
        AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        if (Pending is string path)
        {
            host.Window.TakeScreenshot(path);
            Pending = null;
        }
    }
}
