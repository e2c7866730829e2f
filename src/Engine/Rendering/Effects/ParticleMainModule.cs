using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// A particle system's timing and start values. Start values are sampled when a particle is born, so a change
/// (for example <see cref="StartColor"/> set every frame) applies to particles born afterwards. Times are seconds
/// of scaled time.
/// </summary>
public sealed class ParticleMainModule
{
    private float duration = 5f;
    private bool looping = true;
    private FloatRange startLifetime = new(5f);
    private FloatRange startSpeed = new(5f);
    private FloatRange startSize = new(1f);
    private FloatRange startRotation = new(0f);
    private Color startColor = Color.White;
    private float gravityModifier;
    private ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    private int maxParticles = 1000;
    private bool playOnAwake = true;

    /// <summary>Seconds of one emission cycle (at least 0.05); a non-looping system stops emitting after one.</summary>
    public float Duration
    {
        get => MathF.Max(duration, 0.05f);
        set => duration = value;
    }

    public bool Looping
    {
        get => looping;
        set => looping = value;
    }

    /// <summary>Seconds a particle lives.</summary>
    public FloatRange StartLifetime
    {
        get => startLifetime;
        set => startLifetime = value;
    }

    /// <summary>Metres per second along the shape's direction.</summary>
    public FloatRange StartSpeed
    {
        get => startSpeed;
        set => startSpeed = value;
    }

    /// <summary>Edge length of the particle's quad in metres.</summary>
    public FloatRange StartSize
    {
        get => startSize;
        set => startSize = value;
    }

    /// <summary>Degrees the quad is turned about the view axis.</summary>
    public FloatRange StartRotation
    {
        get => startRotation;
        set => startRotation = value;
    }

    /// <summary>The colour of particles born from now on; alpha above 1 is clamped when drawn.</summary>
    public Color StartColor
    {
        get => startColor;
        set => startColor = value;
    }

    /// <summary>Multiplier of the physics gravity applied to live particles (0 = none).</summary>
    public float GravityModifier
    {
        get => gravityModifier;
        set => gravityModifier = value;
    }

    /// <summary>Read every frame; changing it while particles live moves them with the emitter or leaves them.</summary>
    public ParticleSystemSimulationSpace SimulationSpace
    {
        get => simulationSpace;
        set => simulationSpace = value;
    }

    /// <summary>Live particles at most; births beyond it are dropped. A change takes effect at the next update.</summary>
    public int MaxParticles
    {
        get => Math.Max(maxParticles, 0);
        set => maxParticles = value;
    }

    /// <summary>Play (this system only) whenever it becomes enabled on an active object.</summary>
    public bool PlayOnAwake
    {
        get => playOnAwake;
        set => playOnAwake = value;
    }
}
