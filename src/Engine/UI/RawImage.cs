using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Rendering;

namespace CrashCourse.Engine.UI;

/// <summary>A texture, or the part <see cref="UvRect"/> of it, stretched over the rectangle.</summary>
public sealed class RawImage : MaskableGraphic
{
    private Texture2D? texture;
    private Rect uvRect = new(0f, 0f, 1f, 1f);

    public Texture2D? Texture
    {
        get => texture;
        set
        {
            texture = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The part of the texture drawn, in UV units (origin bottom-left).</summary>
    public Rect UvRect
    {
        get => uvRect;
        set
        {
            uvRect = value;
            SetVerticesDirty();
        }
    }

    public override Texture2D? MainTexture => texture;

    protected override void OnPopulateMesh(UIMeshBuilder builder)
    {
        Rect r = RectTransform.Rect;
        builder.AddQuad(new Vector2(r.X, r.Y), new Vector2(r.XMax, r.YMax),
            new Vector2(uvRect.X, uvRect.Y), new Vector2(uvRect.XMax, uvRect.YMax), Color);
    }
}
