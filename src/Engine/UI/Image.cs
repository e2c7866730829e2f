/*
 * Draws a sprite or a plain colour by turning the current settings into quads or a triangle fan.
 * Property setters go through Set, which marks the mesh dirty only on a real change. When the mesh
 * is next populated, OnPopulateMesh picks the layout: nine-slice grid, filled part or single quad.
 * GetDrawingRect supplies the aspect-fitted rectangle for the simple and filled layouts, while
 * slicing uses the full one. Radial fills are worked out in a square from -1 to 1 and then mapped
 * to positions and UVs together, using a scratch array shared by the images on a thread.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Rendering;

namespace CrashCourse.Engine.UI;

/// <summary>
/// A sprite (or a plain colour without one) over the rectangle: simple, nine-sliced or filled. Sprite borders are
/// in texture pixels; at 100 pixels per unit one pixel is one canvas unit. Subclasses may extend the mesh (a
/// second UV channel, for example) by overriding <see cref="OnPopulateMesh"/> after calling the base.
/// </summary>
public class Image : MaskableGraphic
{
    /// <summary>
    /// Divided by a sprite's own pixels per unit, this gives canvas units per texture pixel: a
    /// sprite at 200 pixels per unit gets 0.5.
    /// </summary>
    private const float ReferencePixelsPerUnit = 100f;

    private Sprite? sprite;
    private ImageType type = ImageType.Simple;
    private bool preserveAspect;
    private bool fillCenter = true;
    private FillMethod fillMethod = FillMethod.Radial360;
    private int fillOrigin;
    private float fillAmount = 1f;
    private bool fillClockwise = true;
    private float pixelsPerUnitMultiplier = 1f;

    /// <summary>
    /// Scratch for AddRadial, valid only during one call. It is created on first use because an
    /// initializer on a thread-static field runs on one thread only, leaving null on the others.
    /// </summary>
    [ThreadStatic]
    private static Vector2[]? fanPoints;

    public Sprite? Sprite
    {
        get => sprite;
        set => Set(ref sprite, value);
    }

    public ImageType Type
    {
        get => type;
        set => Set(ref type, value);
    }

    /// <summary>A simple or filled image keeps the sprite's aspect, fitted inside the rectangle about the pivot.</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set => Set(ref preserveAspect, value);
    }

    /// <summary>A sliced image draws its middle.</summary>
    public bool FillCenter
    {
        get => fillCenter;
        set => Set(ref fillCenter, value);
    }

    public FillMethod FillMethod
    {
        get => fillMethod;
        set => Set(ref fillMethod, value);
    }

    /// <summary>Where the fill starts; see <see cref="UI.FillMethod"/> for the values.</summary>
    public int FillOrigin
    {
        get => fillOrigin;
        set => Set(ref fillOrigin, value);
    }

    /// <summary>0 to 1 (clamped): the part drawn.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => Set(ref fillAmount, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>A radial fill turns clockwise.</summary>
    public bool FillClockwise
    {
        get => fillClockwise;
        set => Set(ref fillClockwise, value);
    }

    /// <summary>Divides the sliced borders' size (2 halves them).</summary>
    public float PixelsPerUnitMultiplier
    {
        get => pixelsPerUnitMultiplier;
        // The floor keeps the divisor in AddSliced above zero; setting 0 stores 0.01.
        set => Set(ref pixelsPerUnitMultiplier, MathF.Max(0.01f, value));
    }

    public override Texture2D? MainTexture => sprite?.Texture;

    /// <summary>Sizes the rectangle to the sprite's pixels (at 100 pixels per unit, one pixel per canvas unit); nothing without a sprite.</summary>
    public void SetNativeSize()
    {
        if (sprite is null)
            return;
        float toUnits = ReferencePixelsPerUnit / sprite.PixelsPerUnit;
        RectTransform rect = RectTransform;
        // Bringing the anchors together makes SizeDelta the size itself instead of an offset from
        // the anchored area.
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = new Vector2(sprite.Rect.Width, sprite.Rect.Height) * toUnits;
    }

    /// <summary>The rectangle the sprite covers (local units): the rectangle, or the aspect-fitted part of it.</summary>
    public Rect GetDrawingRect()
    {
        Rect r = RectTransform.Rect;
        // Slicing ignores the aspect setting, and the height checks keep both ratios below from
        // dividing by zero.
        if (!preserveAspect || sprite is null || type == ImageType.Sliced || sprite.Rect.Height <= 0f || r.Height <= 0f)
            return r;
        float spriteRatio = sprite.Rect.Width / sprite.Rect.Height;
        float rectRatio = r.Width / r.Height;
        Vector2 pivot = RectTransform.Pivot;
        // The sprite is wider in proportion than the rectangle, so the width is kept and the
        // height shrinks. A 2:1 sprite in a 100 by 100 rectangle becomes 50 high, and a pivot Y of
        // 0.5 puts 25 units of the spare height below it.
        if (spriteRatio > rectRatio)
        {
            float height = r.Width / spriteRatio;
            return new Rect(r.X, r.Y + (r.Height - height) * pivot.Y, r.Width, height);
        }
        float width = r.Height * spriteRatio;
        return new Rect(r.X + (r.Width - width) * pivot.X, r.Y, width, r.Height);
    }

    protected override void OnPopulateMesh(UIMeshBuilder builder)
    {
        // Packed as minimum U, minimum V, maximum U, maximum V; without a sprite the full 0 to 1
        // range is used.
        Vector4 uv = sprite?.UvRect ?? new Vector4(0f, 0f, 1f, 1f);
        Color c = Color;
        switch (type)
        {
            // A sliced image with no sprite or no borders has nothing to slice, so it falls to the
            // default single quad.
            case ImageType.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
                AddSliced(builder, RectTransform.Rect, uv, c);
                break;
            case ImageType.Filled:
                AddFilled(builder, GetDrawingRect(), uv, c);
                break;
            default:
                Rect r = GetDrawingRect();
                builder.AddQuad(new Vector2(r.X, r.Y), new Vector2(r.XMax, r.YMax), new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W), c);
                break;
        }
    }

    private void AddSliced(UIMeshBuilder builder, Rect r, Vector4 uv, Color c)
    {
        Sprite s = sprite!;
        Vector4 border = s.Border;
        float toUnits = ReferencePixelsPerUnit / (s.PixelsPerUnit * pixelsPerUnitMultiplier);
        Vector4 size = border * toUnits;
        // Borders larger than the rectangle shrink in proportion.
        float sumX = size.X + size.Z;
        // Left and right borders of 20 and 40 in a width of 30 scale by 0.5 to 10 and 20, leaving
        // the middle column no width. The UV cuts below still use the unscaled border, so the
        // whole border art is squeezed, not cropped.
        if (sumX > r.Width && sumX > 0f)
        {
            size.X *= r.Width / sumX;
            size.Z *= r.Width / sumX;
        }
        float sumY = size.Y + size.W;
        if (sumY > r.Height && sumY > 0f)
        {
            size.Y *= r.Height / sumY;
            size.W *= r.Height / sumY;
        }
        float texWidth = s.Texture.Width;
        float texHeight = s.Texture.Height;
        // Four cuts per axis bound three columns and three rows; index x or y of 1 is the
        // stretched middle.
        Span<float> xs = [r.X, r.X + size.X, r.XMax - size.Z, r.XMax];
        Span<float> ys = [r.Y, r.Y + size.Y, r.YMax - size.W, r.YMax];
        Span<float> us = [uv.X, uv.X + border.X / texWidth, uv.Z - border.Z / texWidth, uv.Z];
        Span<float> vs = [uv.Y, uv.Y + border.Y / texHeight, uv.W - border.W / texHeight, uv.W];
        for (int x = 0; x < 3; x++)
        {
            for (int y = 0; y < 3; y++)
            {
                if (!fillCenter && x == 1 && y == 1)
                    continue;
                // A zero border or a fully squeezed middle gives an empty cell, which needs no
                // quad.
                if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f)
                    continue;
                builder.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]),
                    new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), c);
            }
        }
    }

    private void AddFilled(UIMeshBuilder builder, Rect r, Vector4 uv, Color c)
    {
        float amount = fillAmount;
        if (amount <= 0f)
            return;
        Vector2 min = new(r.X, r.Y);
        Vector2 max = new(r.XMax, r.YMax);
        Vector2 uvMin = new(uv.X, uv.Y);
        Vector2 uvMax = new(uv.Z, uv.W);
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                Cut(ref min.X, ref max.X, ref uvMin.X, ref uvMax.X, fillOrigin == 1, amount);
                builder.AddQuad(min, max, uvMin, uvMax, c);
                return;
            case FillMethod.Vertical:
                Cut(ref min.Y, ref max.Y, ref uvMin.Y, ref uvMax.Y, fillOrigin == 1, amount);
                builder.AddQuad(min, max, uvMin, uvMax, c);
                return;
            default:
                AddRadial(builder, r, uv, c, amount);
                return;
        }
    }

    /// <summary>Keeps <paramref name="amount"/> of one axis, from its start or (<paramref name="fromEnd"/>) its end.</summary>
    private static void Cut(ref float min, ref float max, ref float uvMin, ref float uvMax, bool fromEnd, float amount)
    {
        float size = max - min;
        float uvSize = uvMax - uvMin;
        // Position and UV are cut by the same fraction, so the sprite is uncovered, not squashed.
        // With 0 to 200 and an amount of 0.25, cutting from the end keeps 150 to 200 and the last
        // quarter of the UV range.
        if (fromEnd)
        {
            min = max - size * amount;
            uvMin = uvMax - uvSize * amount;
        }
        else
        {
            max = min + size * amount;
            uvMax = uvMin + uvSize * amount;
        }
    }

    /// <summary>A fan from the centre over the swept angle, in the rectangle's normalised square space.</summary>
    private void AddRadial(UIMeshBuilder builder, Rect r, Vector4 uv, Color c, float amount)
    {
        // A full turn is just the rectangle. Returning here also keeps the sweep under 360
        // degrees, so it crosses at most four corners and the fan needs at most six points.
        if (amount >= 1f)
        {
            builder.AddQuad(new Vector2(r.X, r.Y), new Vector2(r.XMax, r.YMax), new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W), c);
            return;
        }
        // Masking with 3 wraps the origin into 0 to 3. The angles point to the middle of the
        // minimum Y, maximum X, maximum Y and minimum X edges in turn.
        float start = (fillOrigin & 3) switch
        {
            0 => -90f,
            1 => 0f,
            2 => 90f,
            _ => 180f,
        };
        float sweep = 360f * amount * (fillClockwise ? -1f : 1f);
        Vector2[] points = fanPoints ??= new Vector2[8];
        int count = 0;
        points[count++] = SquarePoint(start);
        // The square's corners crossed by the sweep (45°, 135°, ...) become fan points.
        float direction = MathF.Sign(sweep);
        // The first corner strictly past the start in the sweep's direction. From -90 that is -45
        // counterclockwise or -135 clockwise. A clockwise half fill ends at -270, so its fan
        // points are -90, -135, -225 and -270.
        float corner = direction > 0f ? MathF.Floor((start - 45f) / 90f) * 90f + 45f + 90f : MathF.Ceiling((start - 45f) / 90f) * 90f + 45f - 90f;
        while (count < points.Length - 1 && (direction > 0f ? corner < start + sweep : corner > start + sweep))
        {
            points[count++] = SquarePoint(corner);
            corner += 90f * direction;
        }
        points[count++] = SquarePoint(start + sweep);

        // Indices are relative to what the builder already holds; the rim points follow the centre
        // in sweep order.
        int centre = builder.VertexCount;
        builder.AddVertex(MapVertex(r, uv, Vector2.Zero, c));
        for (int i = 0; i < count; i++)
            builder.AddVertex(MapVertex(r, uv, points[i], c));
        for (int i = 0; i < count - 1; i++)
        {
            // Counterclockwise sweeps swap the two rim points, so triangles wind the same way in
            // both directions.
            if (direction > 0f)
                builder.AddTriangle(centre, centre + 1 + i + 1, centre + 1 + i);
            else
                builder.AddTriangle(centre, centre + 1 + i, centre + 1 + i + 1);
        }
    }

    private static Vector2 SquarePoint(float degrees)
    {
        float radians = degrees * MathF.PI / 180f;
        Vector2 d = new(MathF.Cos(radians), MathF.Sin(radians));
        // Dividing by the larger component pushes the unit direction out to the square's edge: 45
        // degrees becomes (1, 1). That component is at least about 0.707, so the divisor cannot be
        // zero.
        float scale = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return d / scale;
    }

    private static UIVertex MapVertex(Rect r, Vector4 uv, Vector2 square, Color c)
    {
        // Moves -1 to 1 into 0 to 1, so (0, 0) lands on the rectangle's centre. Position and UV
        // share this fraction, which keeps the sprite undistorted by the fan.
        Vector2 t = (square + Vector2.One) * 0.5f;
        Vector3 position = new(r.X + r.Width * t.X, r.Y + r.Height * t.Y, 0f);
        Vector2 texture = new(uv.X + (uv.Z - uv.X) * t.X, uv.Y + (uv.W - uv.Y) * t.Y);
        return new UIVertex(position, c, texture, default);
    }

    private void Set<T>(ref T field, T value)
    {
        // Assigning an equal value leaves the version alone, so setting a property every frame
        // does not force a rebuild.
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetVerticesDirty();
    }
}
