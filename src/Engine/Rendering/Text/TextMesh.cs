using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// Text drawn in the world: glyph quads in the object's local XY plane (+X right, +Y up, read from −Z, like a
/// sprite), <see cref="CharacterSize"/> metres per em, placed by <see cref="Anchor"/> and lines aligned by
/// <see cref="Alignment"/>. The mesh is rebuilt at the next draw after any change (colour included, so an alpha
/// tween costs a vertex update a frame and no allocation). Without a material it draws with the font's own.
/// Scene files set <c>text</c>, <c>characterSize</c>, <c>lineSpacing</c>, <c>anchor</c>, <c>alignment</c>,
/// <c>color</c>, <c>maxWidth</c> and <c>billboard</c>; the font is <see cref="Rendering.Font.Default"/> unless code sets one.
/// </summary>
public sealed class TextMesh : Renderer
{
    private string text = "";
    private float characterSize = 1f;
    private float lineSpacing = 1f;
    private TextAnchor anchor = TextAnchor.UpperLeft;
    private TextAlignment alignment = TextAlignment.Left;
    private Color color = Color.White;
    private float maxWidth;
    private bool billboard;

    [NonSerialized]
    private Font? font;
    [NonSerialized]
    private TextLayout? layout;
    [NonSerialized]
    private QuadBatch? batch;
    [NonSerialized]
    private bool dirty = true;
    [NonSerialized]
    private bool hasInk;
    [NonSerialized]
    private string? builtText;
    [NonSerialized]
    private Color builtColor;
    [NonSerialized]
    private Vector2 localMin;
    [NonSerialized]
    private Vector2 localMax;

    public TextMesh()
    {
        // Effects are light and thin: no blob shadow unless a scene asks for one.
        CastShadows = false;
    }

    public string Text
    {
        get => text;
        set
        {
            if (value == text)
                return;
            text = value ?? "";
            dirty = true;
        }
    }

    /// <summary>The font; none means <see cref="Rendering.Font.Default"/>.</summary>
    public Font? Font
    {
        get => font;
        set
        {
            font = value;
            dirty = true;
        }
    }

    /// <summary>Metres per em (the height of one line at line spacing 1 is a little more).</summary>
    public float CharacterSize
    {
        get => characterSize;
        set
        {
            characterSize = value;
            dirty = true;
        }
    }

    public float LineSpacing
    {
        get => lineSpacing;
        set
        {
            lineSpacing = value;
            dirty = true;
        }
    }

    public TextAnchor Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            dirty = true;
        }
    }

    public TextAlignment Alignment
    {
        get => alignment;
        set
        {
            alignment = value;
            dirty = true;
        }
    }

    /// <summary>Vertex colour of every glyph, alpha included (clamped to 0..1 when drawn).</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Wrap width in metres (0 = no wrapping).</summary>
    public float MaxWidth
    {
        get => maxWidth;
        set
        {
            maxWidth = value;
            dirty = true;
        }
    }

    /// <summary>Face the camera being drawn instead of following the object's rotation (floating labels).</summary>
    public bool Billboard
    {
        get => billboard;
        set => billboard = value;
    }

    /// <summary>Size of the laid-out text block in metres (before the object's scale).</summary>
    public Vector2 Size
    {
        get
        {
            Relayout();
            return layout!.Size;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            Relayout();
            Matrix4x4 matrix = Transform.LocalToWorldMatrix;
            var local = Bounds.FromMinMax(new Vector3(localMin, 0f), new Vector3(localMax, 0f));
            Vector3 center = Vector3.Transform(local.Center, matrix);
            Vector3 scale = Transform.LossyScale;
            float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            return new Bounds(center, new Vector3(local.Size.Length() * s));
        }
    }

    protected override void OnDestroy()
    {
        batch?.Dispose();
        batch = null;
    }

    internal override void Render(RenderContext context)
    {
        Relayout();
        if (!hasInk || color.A <= 0f)
            return;
        Font f = font ?? Rendering.Font.Default;
        batch ??= new QuadBatch(GameObject.Name + " (Text)");
        if (!ReferenceEquals(builtText, text) || color != builtColor || batch.Count == 0)
            Build(f);
        Material material = SharedMaterial is { IsDestroyed: false } shared ? shared : f.Material;
        Matrix4x4 matrix = context.DrawMatrix(Transform);
        if (billboard)
        {
            EffectView.Axes(context, out _, out _, out _, out Quaternion viewRotation);
            matrix = SpriteRenderer.FacingCamera(matrix, viewRotation);
        }
        context.DrawMesh(batch.Mesh, matrix, material, 0, PropertyBlock, SortingOrder);
    }

    private void Relayout()
    {
        if (!dirty && layout is not null)
            return;
        layout ??= new TextLayout();
        layout.Font = font;
        layout.FontSize = characterSize;
        layout.LineSpacing = lineSpacing;
        layout.Alignment = alignment;
        layout.MaxWidth = maxWidth;
        layout.Layout(text);
        dirty = false;
        builtText = null;

        Vector2 offset = AnchorOffset(layout.Size, float.IsFinite(maxWidth) && maxWidth > 0f ? maxWidth : layout.Size.X);
        localMin = offset + new Vector2(0f, -layout.Size.Y);
        localMax = offset + new Vector2(layout.Size.X, 0f);
        hasInk = false;
        foreach (PlacedGlyph g in layout.Glyphs)
            hasInk |= g.Glyph.IsVisible;
    }

    private void Build(Font f)
    {
        TextLayout l = layout!;
        Vector2 offset = AnchorOffset(l.Size, float.IsFinite(maxWidth) && maxWidth > 0f ? maxWidth : l.Size.X);
        float invW = 1f / f.Atlas.Width;
        float invH = 1f / f.Atlas.Height;
        Color c = new(Math.Clamp(color.R, 0f, 1f), Math.Clamp(color.G, 0f, 1f), Math.Clamp(color.B, 0f, 1f), Math.Clamp(color.A, 0f, 1f));
        batch!.Begin();
        foreach (PlacedGlyph g in l.Glyphs)
        {
            if (!g.Glyph.IsVisible)
                continue;
            Rect r = g.Rect;
            Rect a = g.Glyph.AtlasRect;
            float x0 = r.X + offset.X, y0 = r.Y + offset.Y;
            float x1 = x0 + r.Width, y1 = y0 + r.Height;
            batch.Add(
                new Vector3(x0, y0, 0f), new Vector3(x1, y0, 0f), new Vector3(x1, y1, 0f), new Vector3(x0, y1, 0f),
                new Vector2(a.X * invW, a.Y * invH), new Vector2(a.XMax * invW, a.YMax * invH), c);
        }
        batch.End();
        builtText = text;
        builtColor = color;
    }

    // Moves the block (top-left at the origin, y up) so the anchor point lands on the origin.
    private Vector2 AnchorOffset(Vector2 size, float boxWidth)
    {
        int column = (int)anchor % 3;
        int row = (int)anchor / 3;
        return new Vector2(-boxWidth * column * 0.5f, size.Y * row * 0.5f);
    }
}
