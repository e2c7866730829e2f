using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.UI;

/// <summary>Finds the masks over an object and their screen rectangles.</summary>
internal static class UiClipping
{
    [ThreadStatic]
    private static Vector3[]? corners;

    /// <summary>The enabled mask on <paramref name="owner"/> and its rectangle, if it has one.</summary>
    public static RectTransform? MaskRect(GameObject owner)
    {
        for (int i = 0; i < owner.ComponentCount; i++)
        {
            Component component = owner.GetComponentAt(i);
            if (component is RectMask2D rectMask && rectMask.IsActiveAndEnabled)
                return owner.GetComponent<RectTransform>();
            if (component is Mask mask && mask.IsActiveAndEnabled)
                return owner.GetComponent<RectTransform>();
        }
        return null;
    }

    /// <summary>The intersection of the screen bounds of every mask over <paramref name="from"/> (itself included), up to its root canvas.</summary>
    public static bool TryGetClipRect(Transform from, Camera? camera, out Rect screenRect)
    {
        screenRect = default;
        bool any = false;
        float minX = float.NegativeInfinity, minY = float.NegativeInfinity;
        float maxX = float.PositiveInfinity, maxY = float.PositiveInfinity;
        for (Transform? t = from; t is not null; t = t.Parent)
        {
            RectTransform? rect = MaskRect(t.GameObject);
            if (rect is null)
                continue;
            Rect bounds = ScreenBounds(rect, camera);
            minX = MathF.Max(minX, bounds.X);
            minY = MathF.Max(minY, bounds.Y);
            maxX = MathF.Min(maxX, bounds.XMax);
            maxY = MathF.Min(maxY, bounds.YMax);
            any = true;
        }
        if (!any)
            return false;
        screenRect = new Rect(minX, minY, MathF.Max(0f, maxX - minX), MathF.Max(0f, maxY - minY));
        return true;
    }

    /// <summary>The screen bounds (pixels) of <paramref name="rect"/> seen through <paramref name="camera"/>.</summary>
    public static Rect ScreenBounds(RectTransform rect, Camera? camera)
    {
        Vector3[] points = corners ??= new Vector3[4];
        rect.GetWorldCorners(points);
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        for (int i = 0; i < 4; i++)
        {
            Vector3 screen = UiCameraMath.WorldToScreenPoint(camera, points[i]);
            minX = MathF.Min(minX, screen.X);
            minY = MathF.Min(minY, screen.Y);
            maxX = MathF.Max(maxX, screen.X);
            maxY = MathF.Max(maxY, screen.Y);
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }
}
