using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>World positions of marker points on a form, laid out first (a form just opened has not laid out yet).</summary>
internal static class UIPoint
{
    /// <summary>The world position of <paramref name="point"/>'s pivot, after its rectangle (if any) is up to date.</summary>
    public static Vector3 WorldPosition(Transform point)
    {
        point.GameObject.GetComponent<RectTransform>()?.ForceUpdateRectTransforms();
        return point.Position;
    }

    /// <inheritdoc cref="WorldPosition(Transform)"/>
    public static Vector3 WorldPosition(RectTransform point)
    {
        point.ForceUpdateRectTransforms();
        return point.Transform.Position;
    }
}
