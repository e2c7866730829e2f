using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// An off-screen colour target (with depth when its descriptor asks). The pipeline owns and pools them: camera
/// targets and temporaries are handed out for one camera and taken back after it.
/// </summary>
public sealed class RenderTexture
{
    internal RenderTexture(RenderTextureDescriptor descriptor)
    {
        Descriptor = descriptor;
    }

    public RenderTextureDescriptor Descriptor { get; }

    /// <summary>Pixels.</summary>
    public int Width => Descriptor.width;

    /// <summary>Pixels.</summary>
    public int Height => Descriptor.height;

    /// <summary>
    /// Clears the colour (to <paramref name="color"/>) and/or the depth of this target now, whether or not it is
    /// being drawn into; the target bound before (a camera's, or none) is bound again afterwards.
    /// </summary>
    public void Clear(bool clearColor, bool clearDepth, Color color)
    {
        IRenderBackend backend = Owner ?? throw new InvalidOperationException($"{this} was freed by its pool and has no pixels to clear.");
        backend.ClearTarget(this, clearColor, clearDepth, color);
    }

    /// <summary>The backend that made the GPU side; none once the pool freed it.</summary>
    internal IRenderBackend? Owner { get; set; }

    /// <summary>The backend's GPU target.</summary>
    internal object? BackendData { get; set; }

    /// <summary>Frame it was last handed out (the pool frees targets left unused for a while).</summary>
    internal long LastUsedFrame { get; set; }

    internal bool InUse { get; set; }

    public override string ToString() => $"RenderTexture {Descriptor}";
}
