namespace CrashCourse.Engine.Rendering;

/// <summary>A named sample for <see cref="ProfilingScope"/> (the names mark command-buffer regions).</summary>
public sealed class ProfilingSampler
{
    public ProfilingSampler(string name)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
    }

    public string Name { get; }
}
