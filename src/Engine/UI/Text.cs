using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Rendering;

namespace CrashCourse.Engine.UI;

/// <summary>
/// A text label: the string, size (canvas units per em), alignment in the rectangle, colour, wrapping and best fit,
/// laid out with <see cref="Rendering.Font.Default"/> (or <see cref="Font"/>). Its mesh is one quad per glyph over the
/// font atlas; the layout runs only when the mesh is rebuilt, that is when the text, a setting or the rectangle's
/// size changed. Measuring uses the same CPU font data headless and in a window.
/// </summary>
public sealed class Text : MaskableGraphic
{
    private const float FitTolerance = 0.01f;

    private string text = "";

    // Set by SetContent(span): the characters live in the buffer and the string is made only when read.
    [NonSerialized]
    private char[]? chars;
    [NonSerialized]
    private int charCount;
    [NonSerialized]
    private bool textStale;
    private int fontSize = 14;
    private TextAnchor alignment = TextAnchor.UpperLeft;
    private float lineSpacing = 1f;
    private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    private bool resizeTextForBestFit;
    private int resizeTextMinSize = 10;
    private int resizeTextMaxSize = 40;

    [NonSerialized]
    private Font? font;
    [NonSerialized]
    private TextLayout? layout;
    [NonSerialized]
    private int fontSizeUsed;
    [NonSerialized]
    private int widthVersion = -1;
    [NonSerialized]
    private float preferredWidth;
    [NonSerialized]
    private int heightVersion = -1;
    [NonSerialized]
    private float heightWrapWidth;
    [NonSerialized]
    private float preferredHeight;

    /// <summary>The string shown; none shows nothing. Raises <see cref="Graphic.VerticesVersion"/> only when it changes.</summary>
    public string Content
    {
        get
        {
            if (textStale)
            {
                text = new string(chars!, 0, charCount);
                textStale = false;
            }
            return text;
        }
        set
        {
            value ??= "";
            if (!textStale && value == text)
                return;
            text = value;
            textStale = false;
            charCount = 0;
            SetVerticesDirty();
        }
    }

    /// <summary>
    /// Sets the text from characters without making a string (for labels that change every frame); the same
    /// characters again change nothing. <see cref="Content"/> makes the string when it is next read.
    /// </summary>
    public void SetContent(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Chars))
            return;
        if (chars is null || chars.Length < value.Length)
            chars = new char[Math.Max(16, value.Length * 2)];
        value.CopyTo(chars);
        charCount = value.Length;
        textStale = true;
        text = "";
        SetVerticesDirty();
    }

    // The characters shown, whichever way they were set.
    private ReadOnlySpan<char> Chars => textStale ? chars.AsSpan(0, charCount) : text.AsSpan();

    /// <summary>The font; none uses <see cref="Rendering.Font.Default"/>. Shared, not owned.</summary>
    public Font? Font
    {
        get => font;
        set
        {
            if (ReferenceEquals(font, value))
                return;
            font = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Font size in canvas units (the em height); best fit chooses its own within the min and max.</summary>
    public int FontSize
    {
        get => fontSize;
        set => Set(ref fontSize, Math.Max(1, value));
    }

    /// <summary>Where the block sits in the rectangle; its column also aligns each line (left, centre, right).</summary>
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

    /// <summary>Wrap at the rectangle's width, or let lines run past it.</summary>
    public HorizontalWrapMode HorizontalOverflow
    {
        get => horizontalOverflow;
        set => Set(ref horizontalOverflow, value);
    }

    /// <summary>Drop the lines that do not fit the rectangle's height (the first line always shows), or draw them all.</summary>
    public VerticalWrapMode VerticalOverflow
    {
        get => verticalOverflow;
        set => Set(ref verticalOverflow, value);
    }

    /// <summary>
    /// Picks the largest whole size from <see cref="ResizeTextMinSize"/> to <see cref="ResizeTextMaxSize"/> at which
    /// the text fits the rectangle without breaking a word (the minimum when none does); <see cref="FontSize"/> is then unused.
    /// </summary>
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

    /// <summary>The size the last mesh build laid the text out at (best fit's choice, else <see cref="FontSize"/>); 0 before the first build.</summary>
    public int FontSizeUsed => fontSizeUsed;

    /// <summary>The width of the longest line at <see cref="FontSize"/>, unwrapped (canvas units).</summary>
    public float PreferredWidth
    {
        get
        {
            if (widthVersion != VerticesVersion)
            {
                preferredWidth = Measure(fontSize, 0f).X;
                widthVersion = VerticesVersion;
            }
            return preferredWidth;
        }
    }

    /// <summary>The height of every line at <see cref="FontSize"/>, wrapped at the rectangle's width when wrapping (canvas units).</summary>
    public float PreferredHeight
    {
        get
        {
            float wrap = WrapWidth(RectTransform.Rect);
            if (heightVersion != VerticesVersion || heightWrapWidth != wrap)
            {
                preferredHeight = Measure(fontSize, wrap).Y;
                heightVersion = VerticesVersion;
                heightWrapWidth = wrap;
            }
            return preferredHeight;
        }
    }

    public override Texture2D? MainTexture => (font ?? Rendering.Font.Default).Atlas;

    /// <summary>One quad per visible glyph, in <see cref="Graphic.Color"/>, sampling the font atlas.</summary>
    protected override void OnPopulateMesh(UIMeshBuilder builder)
    {
        Rect r = RectTransform.Rect;
        if (Chars.Length == 0)
        {
            fontSizeUsed = fontSize;
            return;
        }
        Font f = font ?? Rendering.Font.Default;
        float wrap = WrapWidth(r);
        int size = resizeTextForBestFit ? BestFit(r, wrap) : fontSize;
        fontSizeUsed = size;
        TextLayout l = Lay(size, wrap);

        float lineHeight = f.LineHeight * (size / (float)f.BaseSize) * lineSpacing;
        int lines = l.LineCount;
        if (verticalOverflow == VerticalWrapMode.Truncate && lineHeight > 0f)
            lines = Math.Clamp((int)((r.Height + FitTolerance) / lineHeight), 1, lines);
        float blockHeight = lines * lineHeight;
        float boxWidth = wrap > 0f ? wrap : l.Size.X;
        int column = (int)alignment % 3;
        int row = (int)alignment / 3;
        float left = r.X + (r.Width - boxWidth) * column * 0.5f;
        float top = row switch
        {
            0 => r.YMax,
            1 => r.Y + (r.Height + blockHeight) * 0.5f,
            _ => r.Y + blockHeight,
        };

        Texture2D atlas = f.Atlas;
        float invW = 1f / atlas.Width;
        float invH = 1f / atlas.Height;
        Color c = Color;
        ReadOnlySpan<PlacedGlyph> glyphs = l.Glyphs;
        for (int i = 0; i < glyphs.Length; i++)
        {
            PlacedGlyph g = glyphs[i];
            if (g.Line >= lines || !g.Glyph.IsVisible)
                continue;
            Rect q = g.Rect;
            Rect a = g.Glyph.AtlasRect;
            builder.AddQuad(new Vector2(left + q.X, top + q.Y), new Vector2(left + q.XMax, top + q.YMax),
                new Vector2(a.X * invW, a.Y * invH), new Vector2(a.XMax * invW, a.YMax * invH), c);
        }
    }

    private float WrapWidth(Rect r) => horizontalOverflow == HorizontalWrapMode.Wrap && r.Width > 0f ? r.Width : 0f;

    private int BestFit(Rect r, float wrap)
    {
        int low = Math.Min(resizeTextMinSize, resizeTextMaxSize);
        int high = Math.Max(resizeTextMinSize, resizeTextMaxSize);
        int best = low;
        while (low <= high)
        {
            int mid = (low + high) >>> 1;
            if (Fits(Lay(mid, wrap), r, wrap))
            {
                best = mid;
                low = mid + 1;
            }
            else
            {
                high = mid - 1;
            }
        }
        return best;
    }

    // Fits the rectangle, and every wrapped line starts after a space or next to a CJK character (no broken word).
    private bool Fits(TextLayout l, Rect r, float wrap)
    {
        if (l.Size.Y > r.Height + FitTolerance || (wrap <= 0f && l.Size.X > r.Width + FitTolerance))
            return false;
        if (wrap <= 0f)
            return true;
        ReadOnlySpan<PlacedGlyph> glyphs = l.Glyphs;
        for (int i = 1; i < glyphs.Length; i++)
        {
            if (glyphs[i].Line == glyphs[i - 1].Line)
                continue;
            ReadOnlySpan<char> text = Chars;
            int at = glyphs[i].CharIndex;
            if (at <= 0 || at > text.Length)
                continue;
            char before = text[at - 1];
            if (before is ' ' or '\t' or '\n' or '\u3000' || GameCodepoints.IsCjk(before) || GameCodepoints.IsCjk(text[at]))
                continue;
            return false;
        }
        return true;
    }

    private Vector2 Measure(int size, float wrap) => Chars.Length == 0 ? Vector2.Zero : Lay(size, wrap).Size;

    private TextLayout Lay(int size, float wrap)
    {
        TextLayout l = layout ??= new TextLayout();
        l.Font = font;
        l.FontSize = size;
        l.LineSpacing = lineSpacing;
        l.MaxWidth = wrap;
        int column = (int)alignment % 3;
        l.Alignment = column == 0 ? TextAlignment.Left : column == 1 ? TextAlignment.Center : TextAlignment.Right;
        l.Layout(Chars);
        return l;
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetVerticesDirty();
    }
}
