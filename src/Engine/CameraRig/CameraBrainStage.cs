using CrashCourse.Engine.Hosting;

namespace CrashCourse.Engine.CameraRig;

/// <summary>The frame's camera-brain stage: updates every enabled <see cref="CameraBrain"/> once, after the LateUpdate hooks.</summary>
public sealed class CameraBrainStage : IFrameStage
{
    public void Run() => CameraBrain.UpdateAll();
}
