namespace CrashCourse.Engine.Hosting;

/// <summary>A piece of engine work the frame loop runs at a fixed point of the frame (UI events, camera brain).</summary>
public interface IFrameStage
{
    void Run();
}
