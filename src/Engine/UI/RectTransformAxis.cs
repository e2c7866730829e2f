namespace CrashCourse.Engine.UI;

/// <summary>An axis of a rectangle.</summary>
public enum RectTransformAxis
{
    Horizontal,
    Vertical,
}
