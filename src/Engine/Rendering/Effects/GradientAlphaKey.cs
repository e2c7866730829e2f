/*
 * Pairs one alpha with one time as a mutable value; neither the constructor nor the setters clamp
 * or check what they are given.
 */
namespace CrashCourse.Engine.Rendering;

/// <summary>An alpha at a time 0..1 of a <see cref="Gradient"/>.</summary>
public struct GradientAlphaKey
{
    private float alpha;
    private float time;

    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }

    public float Alpha
    {
        readonly get => alpha;
        set => alpha = value;
    }

    public float Time
    {
        readonly get => time;
        set => time = value;
    }
}
