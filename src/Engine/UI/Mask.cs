using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.UI;

/// <summary>
/// Clips what lies below it to its object's rectangle, like <see cref="RectMask2D"/> (a scissor of the screen
/// bounds; the graphic's shape is not used), and can hide its own graphic.
/// </summary>
public sealed class Mask : Behaviour
{
    private bool showMaskGraphic = true;

    /// <summary>False hides the graphic on the mask's own object (it still clips and takes touches).</summary>
    public bool ShowMaskGraphic
    {
        get => showMaskGraphic;
        set => showMaskGraphic = value;
    }

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"The mask '{GameObject.Path}' has no RectTransform.");
}
