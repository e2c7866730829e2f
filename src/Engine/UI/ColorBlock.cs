/*
 * Plain storage for four state colours and a multiplier: values are kept as given, with no
 * clamping, and the multiplier is not applied here. As a struct it is copied on assignment, so
 * changing a copy leaves the source untouched.
 */
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.UI;

/// <summary>The tint of each selectable state, times <see cref="ColorMultiplier"/>.</summary>
public struct ColorBlock
{
    private Color normalColor = Color.White;
    private Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    private Color pressedColor = new(0.78f, 0.78f, 0.78f);
    private Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    private float colorMultiplier = 1f;

    /// <summary>
    /// Runs the field initialisers above. default(ColorBlock) and new array elements bypass it,
    /// leaving a multiplier of 0.
    /// </summary>
    public ColorBlock()
    {
    }

    public static ColorBlock Default => new();

    public Color NormalColor
    {
        readonly get => normalColor;
        set => normalColor = value;
    }

    public Color HighlightedColor
    {
        readonly get => highlightedColor;
        set => highlightedColor = value;
    }

    public Color PressedColor
    {
        readonly get => pressedColor;
        set => pressedColor = value;
    }

    public Color DisabledColor
    {
        readonly get => disabledColor;
        set => disabledColor = value;
    }

    public float ColorMultiplier
    {
        readonly get => colorMultiplier;
        set => colorMultiplier = value;
    }
}
