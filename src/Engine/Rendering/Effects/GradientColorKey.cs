using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>A colour (its alpha ignored) at a time 0..1 of a <see cref="Gradient"/>.</summary>
public struct GradientColorKey
{
    private Color color;
    private float time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }

    public Color Color
    {
        readonly get => color;
        set => color = value;
    }

    public float Time
    {
        readonly get => time;
        set => time = value;
    }
}
