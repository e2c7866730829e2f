namespace CrashCourse.Engine.Rendering;

/// <summary>What the pipeline knows about the base camera being drawn, handed to features and passes.</summary>
public struct RenderingData
{
    public CameraData cameraData;
}
