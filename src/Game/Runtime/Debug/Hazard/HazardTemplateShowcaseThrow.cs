namespace CrashCourse.Game;

/// <summary>One wrecking ball of <see cref="HazardShowcase"/>, thrown once per cycle.</summary>
public sealed class HazardTemplateShowcaseThrow
{
    /// <summary>Seconds into the cycle; the list is in time order.</summary>
    public float time;

    /// <summary>What the ball is thrown at (its motion is led).</summary>
    public Transform? target;

    /// <summary>Where the ball starts, from the target, world metres.</summary>
    public Vector3 offset;

    /// <summary>Metres per second.</summary>
    public float speed = 30f;
}
