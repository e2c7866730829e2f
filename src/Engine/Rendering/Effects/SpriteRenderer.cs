using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Sprite"/> as a quad in the object's local XY plane (size = sprite pixels ÷ pixels per unit,
/// placed by the sprite's pivot), tinted by <see cref="Color"/> through the vertex colours. The sprite's texture is
/// given to the material as "_MainTex" for each draw; without a material a shared unlit transparent one is used.
/// With <see cref="Billboard"/> the quad keeps its position and scale but turns to face each camera that draws it.
/// Scene files set <c>sprite</c>, <c>color</c>, <c>flipX</c>, <c>flipY</c> and <c>billboard</c>.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Sprite? sprite;
    private Color color = Color.White;
    private bool flipX;
    private bool flipY;
    private bool billboard;

    [NonSerialized]
    private QuadBatch? batch;
    [NonSerialized]
    private MaterialPropertyBlock? drawBlock;
    [NonSerialized]
    private Sprite? builtSprite;
    [NonSerialized]
    private Color builtColor;
    [NonSerialized]
    private int builtFlags = -1;

    /// <summary>The sprite drawn (shared, not owned); none draws nothing.</summary>
    public SpriteRenderer()
    {
        // Effects are light and thin: no blob shadow unless a scene asks for one.
        CastShadows = false;
    }

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    /// <summary>Tint, alpha included; takes effect at the next draw.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    public bool FlipX
    {
        get => flipX;
        set => flipX = value;
    }

    public bool FlipY
    {
        get => flipY;
        set => flipY = value;
    }

    /// <summary>Face the camera being drawn instead of following the object's rotation.</summary>
    public bool Billboard
    {
        get => billboard;
        set => billboard = value;
    }

    /// <summary>The quad's size in local units (metres before the object's scale).</summary>
    public Vector2 Size => sprite is null ? Vector2.Zero : new Vector2(sprite.Rect.Width, sprite.Rect.Height) / sprite.PixelsPerUnit;

    public override Bounds Bounds
    {
        get
        {
            Vector2 size = Size;
            Matrix4x4 matrix = Transform.LocalToWorldMatrix;
            float radius = MathF.Max(size.X, size.Y);
            Vector3 scale = Transform.LossyScale;
            float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            return new Bounds(matrix.Translation, new Vector3(radius * s * 2f));
        }
    }

    protected override void OnDestroy()
    {
        batch?.Dispose();
        batch = null;
    }

    internal override void Render(RenderContext context)
    {
        Sprite? s = sprite;
        if (s is null || s.Texture.IsDestroyed || color.A <= 0f)
            return;
        batch ??= new QuadBatch(GameObject.Name + " (Sprite)");
        int flags = (flipX ? 1 : 0) | (flipY ? 2 : 0);
        if (!ReferenceEquals(s, builtSprite) || flags != builtFlags || color != builtColor)
        {
            Build(s);
            builtSprite = s;
            builtFlags = flags;
            builtColor = color;
        }

        Matrix4x4 matrix = context.DrawMatrix(Transform);
        if (billboard)
        {
            EffectView.Axes(context, out _, out _, out _, out Quaternion viewRotation);
            matrix = FacingCamera(matrix, viewRotation);
        }

        drawBlock ??= new MaterialPropertyBlock();
        GetPropertyBlock(drawBlock);
        drawBlock.SetTexture(Material.MainTexId, s.Texture);
        Material material = SharedMaterial is { IsDestroyed: false } shared ? shared : EffectMaterials.Plain;
        context.DrawMesh(batch.Mesh, matrix, material, 0, drawBlock, SortingOrder);
    }

    private void Build(Sprite s)
    {
        Vector2 size = Size;
        float left = -s.Pivot.X * size.X;
        float bottom = -s.Pivot.Y * size.Y;
        float right = left + size.X;
        float top = bottom + size.Y;
        if (flipX)
            (left, right) = (-left, -right);
        if (flipY)
            (bottom, top) = (-bottom, -top);
        Vector4 uv = s.UvRect;
        batch!.Begin();
        batch.Add(
            new Vector3(left, bottom, 0f), new Vector3(right, bottom, 0f), new Vector3(right, top, 0f), new Vector3(left, top, 0f),
            new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W), Clamped(color));
        batch.End();
    }

    /// <summary>Keeps the translation and scale of <paramref name="matrix"/>, with the camera's rotation.</summary>
    internal static Matrix4x4 FacingCamera(in Matrix4x4 matrix, Quaternion cameraRotation)
    {
        var scale = new Vector3(
            new Vector3(matrix.M11, matrix.M12, matrix.M13).Length(),
            new Vector3(matrix.M21, matrix.M22, matrix.M23).Length(),
            new Vector3(matrix.M31, matrix.M32, matrix.M33).Length());
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(cameraRotation) * Matrix4x4.CreateTranslation(matrix.Translation);
    }

    private static Color Clamped(Color c) =>
        new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f));
}
