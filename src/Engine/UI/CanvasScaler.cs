using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.UI;

/// <summary>
/// Sets the scale factor (screen pixels per canvas unit) of the root canvas on its object. With
/// <see cref="CanvasScaleMode.ScaleWithScreenSize"/> one canvas unit is one reference pixel of a
/// <see cref="ReferenceResolution"/> screen; changes take effect at the canvas's next layout.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    private CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    private Vector2 referenceResolution = new(1080f, 1920f);
    private ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    private float matchWidthOrHeight;
    private float scaleFactor = 1f;

    public CanvasScaleMode UiScaleMode
    {
        get => uiScaleMode;
        set => uiScaleMode = value;
    }

    /// <summary>The screen size, in pixels, the layout was designed for (1080×1920).</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = value.X > 0f && value.Y > 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"The reference resolution of '{GameObject.Path}' must be positive.");
    }

    public ScreenMatchMode ScreenMatchMode
    {
        get => screenMatchMode;
        set => screenMatchMode = value;
    }

    /// <summary>0 matches the width, 1 the height, between blends in log space; clamped to 0..1.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The factor used by <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set => scaleFactor = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A scale factor must be above 0.");
    }

    /// <summary>Screen pixels per canvas unit on a screen of <paramref name="screenSize"/> pixels.</summary>
    public float ComputeScaleFactor(Vector2 screenSize)
    {
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize)
            return scaleFactor;
        if (!(referenceResolution.X > 0f && referenceResolution.Y > 0f))
        {
            Log.Warning($"The canvas scaler of '{GameObject.Path}' has reference resolution {referenceResolution}; using scale 1.");
            return 1f;
        }
        float width = screenSize.X / referenceResolution.X;
        float height = screenSize.Y / referenceResolution.Y;
        switch (screenMatchMode)
        {
            case ScreenMatchMode.Expand:
                return MathF.Min(width, height);
            case ScreenMatchMode.Shrink:
                return MathF.Max(width, height);
            default:
                float match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
                float log = MathF.Log2(width) + (MathF.Log2(height) - MathF.Log2(width)) * match;
                return MathF.Pow(2f, log);
        }
    }
}
