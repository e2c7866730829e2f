using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>The pipeline's per-base-camera renderer as features see it: the camera's colour target and the pass queue.</summary>
public sealed class CameraRenderer
{
    private readonly List<RenderPass> passes = new();

    internal CameraRenderer()
    {
    }

    /// <summary>The base camera being drawn.</summary>
    public Camera Camera { get; private set; } = null!;

    /// <summary>The camera's off-screen colour target (pooled; valid only while this camera draws).</summary>
    public RenderTargetIdentifier CameraColorTarget { get; private set; }

    internal List<RenderPass> Passes => passes;

    /// <summary>Runs <paramref name="pass"/> for this camera at its event; a pass enqueued twice runs twice.</summary>
    public void EnqueuePass(RenderPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        passes.Add(pass);
    }

    internal void Begin(Camera camera, RenderTexture target)
    {
        Camera = camera;
        CameraColorTarget = new RenderTargetIdentifier(target);
        passes.Clear();
    }

    internal void End()
    {
        passes.Clear();
        Camera = null!;
        CameraColorTarget = default;
    }
}
