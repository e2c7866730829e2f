namespace CrashCourse.Engine.Rendering;

/// <summary>
/// Off-screen targets pooled by descriptor: <see cref="Get"/> hands out a free one of that size (making one when
/// none is free), <see cref="Return"/> takes it back. Targets left unused for <see cref="KeepFrames"/> frames are
/// freed, so a resized window does not keep its old sizes.
/// </summary>
internal sealed class RenderTargetPool
{
    public const int KeepFrames = 120;

    private readonly List<RenderTexture> targets = new();
    private readonly IRenderBackend backend;

    public RenderTargetPool(IRenderBackend backend)
    {
        this.backend = backend;
    }

    public int Count => targets.Count;

    public RenderTexture Get(RenderTextureDescriptor descriptor, long frame)
    {
        for (int i = 0; i < targets.Count; i++)
        {
            RenderTexture candidate = targets[i];
            if (!candidate.InUse && candidate.Descriptor == descriptor)
                return Take(candidate, frame);
        }
        if (descriptor.width <= 0 || descriptor.height <= 0)
            throw new ArgumentException($"A render target must have a positive size, got {descriptor}.", nameof(descriptor));
        var target = new RenderTexture(descriptor);
        backend.CreateTarget(target);
        target.Owner = backend;
        targets.Add(target);
        return Take(target, frame);
    }

    public void Return(RenderTexture target) => target.InUse = false;

    /// <summary>Frees free targets unused since <paramref name="frame"/> − <see cref="KeepFrames"/>.</summary>
    public void Trim(long frame)
    {
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            RenderTexture target = targets[i];
            if (!target.InUse && frame - target.LastUsedFrame > KeepFrames)
            {
                Free(target);
                targets.RemoveAt(i);
            }
        }
    }

    /// <summary>Frees every target.</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < targets.Count; i++)
            Free(targets[i]);
        targets.Clear();
    }

    private void Free(RenderTexture target)
    {
        target.Owner = null;
        backend.ReleaseTarget(target);
    }

    private static RenderTexture Take(RenderTexture target, long frame)
    {
        target.InUse = true;
        target.LastUsedFrame = frame;
        return target;
    }
}
