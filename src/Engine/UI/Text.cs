using CrashCourse.Engine.Core;
using CrashCourse.Engine.Rendering;

namespace CrashCourse.Engine.UI;

/// <summary>
/// A text label: the string, size (canvas units), alignment, colour, wrapping and best fit. The drawer lays it out
/// with the UI font; <see cref="PreferredWidth"/> and <see cref="PreferredHeight"/> here are a font-free
/// estimate (a glyph is about half an em wide, a line 1.15 em times <see cref="LineSpacing"/>).
/// </summary>
public sealed class Text : MaskableGraphic
{
    private const float GlyphWidthEm = 0.5f;
    private const float LineHeightEm = 1.15f;

    private string text = "";
    private int fontSize = 14;
    private TextAnchor alignment = TextAnchor.UpperLeft;
    private float lineSpacing = 1f;
    private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    private bool resizeTextForBestFit;
    private int resizeTextMinSize = 10;
    private int resizeTextMaxSize = 40;

    /// <summary>The string shown; none shows nothing. Raises <see cref="Graphic.VerticesVersion"/> only when it changes.</summary>
    public string Content
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text)
                return;
            text = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Font size in canvas units (the em height); best fit chooses its own within the min and max.</summary>
    public int FontSize
    {
        get => fontSize;
        set => Set(ref fontSize, Math.Max(1, value));
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => Set(ref alignment, value);
    }

    /// <summary>Line height as a multiple of the font's.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => Set(ref lineSpacing, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => horizontalOverflow;
        set => Set(ref horizontalOverflow, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => verticalOverflow;
        set => Set(ref verticalOverflow, value);
    }

    /// <summary>Picks the largest size from <see cref="ResizeTextMinSize"/> to <see cref="ResizeTextMaxSize"/> that fits the rectangle.</summary>
    public bool ResizeTextForBestFit
    {
        get => resizeTextForBestFit;
        set => Set(ref resizeTextForBestFit, value);
    }

    public int ResizeTextMinSize
    {
        get => resizeTextMinSize;
        set => Set(ref resizeTextMinSize, Math.Max(1, value));
    }

    public int ResizeTextMaxSize
    {
        get => resizeTextMaxSize;
        set => Set(ref resizeTextMaxSize, Math.Max(1, value));
    }

    /// <summary>The unwrapped width of the longest line at <see cref="FontSize"/>, estimated.</summary>
    public float PreferredWidth
    {
        get
        {
            int longest = 0;
            int current = 0;
            for (int i = 0; i < text.Length; i++)
            {
                if (text[i] == '\n')
                {
                    current = 0;
                    continue;
                }
                current++;
                longest = Math.Max(longest, current);
            }
            return longest * fontSize * GlyphWidthEm;
        }
    }

    /// <summary>The height of the explicit lines at <see cref="FontSize"/>, estimated.</summary>
    public float PreferredHeight
    {
        get
        {
            if (text.Length == 0)
                return 0f;
            int lines = 1;
            for (int i = 0; i < text.Length; i++)
            {
                if (text[i] == '\n')
                    lines++;
            }
            return lines * fontSize * LineHeightEm * lineSpacing;
        }
    }

    /// <summary>The text is laid out by the drawer, so the mesh here is empty.</summary>
    protected override void OnPopulateMesh(UIMeshBuilder builder)
    {
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetVerticesDirty();
    }
}
