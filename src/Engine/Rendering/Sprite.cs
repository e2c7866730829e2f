using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// A rectangle of a texture drawn as a flat image. A ".png" asked for as a Sprite gives the whole texture; an
/// optional sidecar "&lt;file&gt;.png.sprite.json" sets <c>pivot</c> [x, y], <c>pixelsPerUnit</c> and
/// <c>border</c> [left, bottom, right, top].
/// </summary>
public sealed class Sprite
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border, string name)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>The texture the sprite samples (shared, not owned).</summary>
    public Texture2D Texture { get; }

    /// <summary>The sprite's rectangle in texture pixels, origin bottom-left.</summary>
    public Rect Rect { get; }

    /// <summary>The pivot in the rectangle, normalised (0.5, 0.5 = centre).</summary>
    public Vector2 Pivot { get; }

    /// <summary>How many texture pixels make one world unit (metre) or one reference UI unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>The sprite's rectangle in UV space: min XY, max ZW.</summary>
    public Vector4 UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);

    /// <summary>
    /// A sprite over <paramref name="rect"/> of <paramref name="texture"/> (none = the whole texture). The rectangle
    /// must lie inside the texture, the borders inside the rectangle.
    /// </summary>
    public static Sprite Create(Texture2D texture, Rect? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Rect r = rect ?? new Rect(0f, 0f, texture.Width, texture.Height);
        if (r.X < 0f || r.Y < 0f || r.Width <= 0f || r.Height <= 0f || r.XMax > texture.Width || r.YMax > texture.Height)
            throw new ArgumentException($"Sprite rect {r} is not inside texture '{texture.Name}' ({texture.Width}×{texture.Height}).", nameof(rect));
        if (!(pixelsPerUnit > 0f))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be above 0.");
        if (border.X < 0f || border.Y < 0f || border.Z < 0f || border.W < 0f || border.X + border.Z > r.Width || border.Y + border.W > r.Height)
            throw new ArgumentException($"Sprite border {border} does not fit its {r.Width}×{r.Height} rect.", nameof(border));
        return new Sprite(texture, r, pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, border, texture.Name);
    }

    public override string ToString() => Name;
}
