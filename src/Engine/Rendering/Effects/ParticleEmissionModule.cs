namespace CrashCourse.Engine.Rendering;

/// <summary>How many particles are born while the system emits: a rate over time, over distance moved, and bursts.</summary>
public sealed class ParticleEmissionModule
{
    private bool enabled = true;
    private float rateOverTime = 10f;
    private float rateOverDistance;
    private ParticleBurst[] bursts = [];

    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    /// <summary>Particles per second of scaled time.</summary>
    public float RateOverTime
    {
        get => rateOverTime;
        set => rateOverTime = value;
    }

    /// <summary>Particles per metre the emitter moves in the world.</summary>
    public float RateOverDistance
    {
        get => rateOverDistance;
        set => rateOverDistance = value;
    }

    /// <summary>The bursts of each cycle (the array is the module's own; replace it to change them).</summary>
    public ParticleBurst[] Bursts
    {
        get => bursts ??= [];
        set => bursts = value ?? [];
    }
}
