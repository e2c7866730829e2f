namespace CrashCourse.Engine.Rendering;

/// <summary>
/// Work a <see cref="RenderFeature"/> enqueues for one base camera: <see cref="Execute"/> runs at
/// <see cref="RenderPassEvent"/> with no target bound (draw through a <see cref="CommandBuffer"/>), then
/// <see cref="OnCameraCleanup"/> after the camera is done.
/// </summary>
public abstract class RenderPass
{
    public RenderPassEvent RenderPassEvent { get; set; } = RenderPassEvent.AfterRenderingTransparents;

    public abstract void Execute(ScriptableRenderContext context, ref RenderingData renderingData);

    /// <summary>After the camera's picture is finished; release what <see cref="Execute"/> kept.</summary>
    public virtual void OnCameraCleanup(CommandBuffer cmd)
    {
    }
}
