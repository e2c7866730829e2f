using System.Numerics;

namespace CrashCourse.Engine.Tweening;

/// <summary>
/// Shakes a value away from where it started and back: it swings out along the punch vector, back past the start
/// (scaled by elasticity), and so on, with the swings shrinking to nothing, so it ends exactly on the start value.
/// Punches play with a linear ease unless told otherwise.
/// </summary>
public sealed class PunchTween : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private Vector3 start;

    internal PunchTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, double duration, int vibrato, float elasticity)
    {
        this.getter = getter;
        this.setter = setter;
        Strength = punch;
        Vibrato = vibrato;
        Elasticity = elasticity;
        this.duration = duration;
        ease = Ease.Linear;
    }

    /// <summary>The largest offset, reached on the first swing.</summary>
    public Vector3 Strength { get; }

    /// <summary>Number of swings (out and back each count) over the duration.</summary>
    public int Vibrato { get; }

    /// <summary>0: never goes past the start the other way; 1: swings back as far as out.</summary>
    public float Elasticity { get; }

    /// <summary>The value it returns to, read when the punch started.</summary>
    public Vector3 StartValue => start;

    internal override void Startup() => start = getter();

    internal override void Apply(int loop, float progress) => setter(start + Strength * Offset(progress));

    /// <summary>The fraction of the punch at progress <paramref name="t"/>: decaying half waves, the backward ones scaled by elasticity.</summary>
    internal float Offset(float t)
    {
        if (t <= 0f || t >= 1f)
            return 0f;
        float wave = MathF.Sin(MathF.PI * Vibrato * t);
        if (wave < 0f)
            wave *= Elasticity;
        return wave * (1f - t);
    }
}
