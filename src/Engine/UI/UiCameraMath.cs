using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.UI;

/// <summary>
/// Screen-to-world rays and world-to-screen points for the UI: the camera's own projection, or with no camera
/// screen space, where world x and y are screen pixels. Screen points are pixels from the bottom-left.
/// </summary>
internal static class UiCameraMath
{
    /// <summary>The ray through <paramref name="screenPoint"/>; with no camera, a ray along +z through (x, y, 0).</summary>
    public static Ray ScreenPointToRay(Camera? camera, Vector2 screenPoint) =>
        camera is null ? new Ray(new Vector3(screenPoint, 0f), Vector3.UnitZ) : camera.ScreenPointToRay(screenPoint);

    /// <summary>
    /// The screen point of <paramref name="world"/>: pixels from the bottom-left, z the distance in front of the
    /// camera along its forward axis (0 with no camera).
    /// </summary>
    public static Vector3 WorldToScreenPoint(Camera? camera, Vector3 world) =>
        camera is null ? new Vector3(world.X, world.Y, 0f) : camera.WorldToScreenPoint(world);

    /// <summary>
    /// Where <paramref name="ray"/> meets the plane through <paramref name="point"/> with <paramref name="normal"/>;
    /// behind the ray's origin only when <paramref name="lineOnly"/>.
    /// </summary>
    public static bool IntersectPlane(Ray ray, Vector3 point, Vector3 normal, bool lineOnly, out Vector3 hit)
    {
        float facing = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(facing) < 1e-8f)
        {
            hit = default;
            return false;
        }
        float distance = Vector3.Dot(point - ray.Origin, normal) / facing;
        if (distance < 0f && !lineOnly)
        {
            hit = default;
            return false;
        }
        hit = ray.Origin + ray.Direction * distance;
        return true;
    }
}
