using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>The base camera being drawn and the descriptor of its colour target (its viewport size in pixels).</summary>
public struct CameraData
{
    public Camera camera;
    public RenderTextureDescriptor cameraTargetDescriptor;
}
