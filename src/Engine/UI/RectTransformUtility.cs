using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.UI;

/// <summary>
/// Conversions between screen points (pixels, origin bottom-left) and rectangles. <c>camera</c> is the canvas's
/// camera (<see cref="Canvas.EventCamera"/>); none for an overlay canvas, where world x and y are screen pixels.
/// The rectangles' layout is brought up to date first.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The ray from <paramref name="camera"/> through <paramref name="screenPoint"/> (none: along +z through the pixel).</summary>
    public static Ray ScreenPointToRay(Camera? camera, Vector2 screenPoint) => UiCameraMath.ScreenPointToRay(camera, screenPoint);

    /// <summary>
    /// Where the ray through <paramref name="screenPoint"/> meets the plane of <paramref name="rect"/>, in world
    /// space; false when it misses (parallel, or behind the camera).
    /// </summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.EnsureLayout();
        Ray ray = UiCameraMath.ScreenPointToRay(camera, screenPoint);
        Transform t = rect.Transform;
        Vector3 normal = Vector3.Transform(Vector3.UnitZ, t.Rotation);
        return UiCameraMath.IntersectPlane(ray, t.Position, normal, camera is null, out worldPoint);
    }

    /// <summary>
    /// That point in <paramref name="rect"/>'s local space (canvas units, the pivot at the origin); it may lie
    /// outside the rectangle. False when the ray misses the plane.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out Vector3 world))
        {
            localPoint = default;
            return false;
        }
        Vector3 local = rect.Transform.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>Whether <paramref name="screenPoint"/> falls inside <paramref name="rect"/> (edges included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out Vector2 local) && rect.Rect.Contains(local.X, local.Y);

    /// <summary>The screen point (pixels, bottom-left) of <paramref name="worldPoint"/> seen by <paramref name="camera"/>.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        Vector3 screen = UiCameraMath.WorldToScreenPoint(camera, worldPoint);
        return new Vector2(screen.X, screen.Y);
    }
}
