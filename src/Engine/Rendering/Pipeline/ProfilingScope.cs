namespace CrashCourse.Engine.Rendering;

/// <summary><c>using (new ProfilingScope(cmd, sampler))</c>: begins a sample in the buffer and ends it on dispose.</summary>
public readonly struct ProfilingScope : IDisposable
{
    private readonly CommandBuffer? buffer;
    private readonly string name;

    public ProfilingScope(CommandBuffer? cmd, ProfilingSampler? sampler)
    {
        buffer = sampler is null ? null : cmd;
        name = sampler?.Name ?? string.Empty;
        buffer?.BeginSample(name);
    }

    public void Dispose() => buffer?.EndSample(name);
}
