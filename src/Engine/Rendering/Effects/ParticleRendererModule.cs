namespace CrashCourse.Engine.Rendering;

/// <summary>How particles are drawn; the material is the renderer's own (<see cref="Renderer.SharedMaterial"/>).</summary>
public sealed class ParticleRendererModule
{
    private ParticleRenderMode renderMode = ParticleRenderMode.Billboard;
    private float lengthScale = 2f;
    private float velocityScale;

    public ParticleRenderMode RenderMode
    {
        get => renderMode;
        set => renderMode = value;
    }

    /// <summary>Stretch mode: quad length as a multiple of the particle size.</summary>
    public float LengthScale
    {
        get => lengthScale;
        set => lengthScale = value;
    }

    /// <summary>Stretch mode: extra quad length in metres per metre per second of speed.</summary>
    public float VelocityScale
    {
        get => velocityScale;
        set => velocityScale = value;
    }
}
