using System.Numerics;

namespace CrashCourse.Engine.UI;

/// <summary>
/// A graphic under a screen point: its object, canvas, the hit in world space and the distance from the camera
/// (0 for an overlay canvas). <see cref="Index"/> counts hits from the top, 0 first.
/// </summary>
public readonly record struct RaycastResult(
    Core.GameObject? GameObject,
    Graphic? Graphic,
    Canvas? Canvas,
    Vector3 WorldPosition,
    Vector2 ScreenPosition,
    float Distance,
    int SortingOrder,
    int Index)
{
    public bool IsValid => GameObject is not null;
}
