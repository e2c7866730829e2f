namespace CrashCourse.Engine.Rendering;

/// <summary>
/// A list of target commands recorded by a pass and run by <see cref="ScriptableRenderContext.ExecuteCommandBuffer"/>
/// (which leaves the buffer as it is: <see cref="Clear"/> it or give it back to <see cref="CommandBufferPool"/>).
/// Temporaries got here live until released or until the camera is done.
/// </summary>
public sealed class CommandBuffer
{
    private readonly List<RenderCommand> commands = new();

    public CommandBuffer(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>How many commands are recorded.</summary>
    public int Count => commands.Count;

    internal List<RenderCommand> Commands => commands;

    /// <summary>A pooled temporary colour target of <paramref name="descriptor"/>'s size, named by a property id.</summary>
    public void GetTemporaryRT(int nameId, RenderTextureDescriptor descriptor) =>
        commands.Add(new RenderCommand(RenderCommandKind.GetTemporary, nameId, descriptor, default, default, null, null));

    /// <summary>A pooled temporary of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void GetTemporaryRT(int nameId, int width, int height, int depthBuffer = 0) =>
        GetTemporaryRT(nameId, new RenderTextureDescriptor(width, height, depthBuffer));

    public void ReleaseTemporaryRT(int nameId) =>
        commands.Add(new RenderCommand(RenderCommandKind.ReleaseTemporary, nameId, default, default, default, null, null));

    /// <summary>
    /// Draws <paramref name="source"/> over all of <paramref name="destination"/> through <paramref name="material"/>'s
    /// shader (the source is its <c>texture0</c>; none = a plain copy). The same target for both goes through a
    /// temporary.
    /// </summary>
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination, Material? material = null) =>
        commands.Add(new RenderCommand(RenderCommandKind.Blit, 0, default, source, destination, material, null));

    public void BeginSample(string name) =>
        commands.Add(new RenderCommand(RenderCommandKind.BeginSample, 0, default, default, default, null, name));

    public void EndSample(string name) =>
        commands.Add(new RenderCommand(RenderCommandKind.EndSample, 0, default, default, default, null, name));

    public void Clear() => commands.Clear();

    public override string ToString() => $"CommandBuffer '{Name}' ({commands.Count} commands)";
}
