namespace CrashCourse.Engine.Rendering;

/// <summary><see cref="Count"/> particles emitted at once, <see cref="Time"/> seconds into each emission cycle.</summary>
public struct ParticleBurst
{
    private float time;
    private int count;

    public ParticleBurst(float time, int count)
    {
        this.time = time;
        this.count = count;
    }

    /// <summary>Seconds from the start of the cycle (scaled time).</summary>
    public float Time
    {
        readonly get => time;
        set => time = value;
    }

    public int Count
    {
        readonly get => count;
        set => count = value;
    }
}
