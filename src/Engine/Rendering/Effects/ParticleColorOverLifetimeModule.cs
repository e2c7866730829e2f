namespace CrashCourse.Engine.Rendering;

/// <summary>Multiplies each particle's start colour by a gradient over its life (0 at birth, 1 at death).</summary>
public sealed class ParticleColorOverLifetimeModule
{
    private bool enabled;
    private Gradient color = new();

    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    public Gradient Color
    {
        get => color ??= new Gradient();
        set => color = value ?? new Gradient();
    }
}
