namespace CrashCourse.Engine.Rendering;

/// <summary>What a <see cref="RenderPass"/> draws through: it runs command buffers against the camera being drawn.</summary>
public sealed class ScriptableRenderContext
{
    private readonly RenderPipeline pipeline;

    internal ScriptableRenderContext(RenderPipeline pipeline)
    {
        this.pipeline = pipeline;
    }

    /// <summary>Runs the buffer's commands now, in order. The buffer keeps its commands (clear or release it).</summary>
    public void ExecuteCommandBuffer(CommandBuffer commandBuffer)
    {
        ArgumentNullException.ThrowIfNull(commandBuffer);
        pipeline.Execute(commandBuffer);
    }
}
