namespace CrashCourse.Game;

/// <summary>Marks an integer field with the range its values are meant to lie in.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RangeIntAttribute : Attribute
{
    public readonly int min;
    public readonly int max;

    public RangeIntAttribute(int min, int max)
    {
        this.min = min;
        this.max = max;
    }
}
