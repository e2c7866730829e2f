using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.UI;

namespace CrashCourse.Engine.Tests.UI;

/// <summary>Small canvas trees for the UI tests.</summary>
internal static class UiBuilder
{
    /// <summary>An overlay canvas without a scaler: one canvas unit is one pixel, the origin at the screen's centre.</summary>
    public static Canvas OverlayCanvas(string name, int sortingOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A centre-anchored image at <paramref name="position"/> (canvas units from the parent's centre).</summary>
    public static Image Panel(Component parent, string name, Vector2 position, Vector2 size, bool raycastTarget = true)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        var image = obj.AddComponent<Image>();
        image.RaycastTarget = raycastTarget;
        return image;
    }

    /// <summary>A rectangle (no graphic) under <paramref name="parent"/>.</summary>
    public static RectTransform Rect(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = position;
        return rect;
    }

    public static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            throw new Xunit.Sdk.XunitException($"Expected {expected}, got {actual}.");
    }

    public static void AssertClose(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        if (Vector2.Distance(expected, actual) > tolerance)
            throw new Xunit.Sdk.XunitException($"Expected {expected}, got {actual}.");
    }
}
