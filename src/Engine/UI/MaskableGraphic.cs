using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.UI;

/// <summary>A graphic that masks (<see cref="RectMask2D"/>, <see cref="Mask"/>) above it clip, when drawn and when touched.</summary>
public abstract class MaskableGraphic : Graphic
{
    private bool maskable = true;

    /// <summary>False draws the graphic unclipped by the masks above it.</summary>
    public bool Maskable
    {
        get => maskable;
        set => maskable = value;
    }

    /// <summary>
    /// The screen rectangle (pixels, bottom-left origin) the masks above this graphic clip it to: the intersection
    /// of their screen bounds. False when nothing clips it.
    /// </summary>
    public bool TryGetClipRect(out Rect screenRect)
    {
        screenRect = default;
        if (!maskable)
            return false;
        Canvas? canvas = Canvas;
        Camera? camera = canvas?.EventCamera;
        return UiClipping.TryGetClipRect(Transform, camera, out screenRect);
    }
}
