using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Rendering;

namespace CrashCourse.Engine.UI;

/// <summary>
/// Something drawn on a canvas: a colour, an optional material override, and whether it takes touches. Graphics
/// draw in hierarchy order within their canvas (later siblings on top); the drawer reads
/// <see cref="PopulateMesh"/>, <see cref="MainTexture"/>, <see cref="DrawColor"/> and the material. A touch
/// on a raycast target stops there, handled or not; one with <see cref="RaycastTarget"/> false is decorative and
/// lets touches through to what lies below.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color color = Core.Color.White;
    private Material? material;
    private bool raycastTarget = true;
    private Color tint = Core.Color.White;

    /// <summary>The graphic's own colour; a selectable's tint and the canvas groups' alpha multiply it when drawn.</summary>
    public Color Color
    {
        get => color;
        set
        {
            if (color == value)
                return;
            color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The material override; none lets the drawer use its default UI material. Shared, not owned.</summary>
    public Material? Material
    {
        get => material;
        set => material = value;
    }

    /// <summary>Whether touches stop at this graphic.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>The tint a <see cref="Selectable"/> sets for its state (white when none).</summary>
    public Color TintColor
    {
        get => tint;
        internal set => tint = value;
    }

    /// <summary>The colour to draw with: <see cref="Color"/> × tint, alpha × the canvas groups' alpha.</summary>
    public Color DrawColor
    {
        get
        {
            Color c = color * tint;
            return c with { A = c.A * CanvasGroup.GetInheritedAlpha(Transform) };
        }
    }

    /// <summary>The texture the mesh samples; none draws it untextured (white).</summary>
    public virtual Texture2D? MainTexture => null;

    /// <summary>Raised when the mesh's inputs change; the drawer rebuilds when it (or the rectangle) differs from what it built.</summary>
    public int VerticesVersion { get; private set; }

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"The graphic '{GameObject.Path}' has no RectTransform.");

    /// <summary>The nearest enabled canvas over this graphic; none when it is not on a canvas.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                GameObject owner = t.GameObject;
                for (int i = 0; i < owner.ComponentCount; i++)
                {
                    if (owner.GetComponentAt(i) is Canvas canvas && canvas.IsActiveAndEnabled)
                        return canvas;
                }
            }
            return null;
        }
    }

    /// <summary>Marks the mesh for a rebuild.</summary>
    public void SetVerticesDirty() => VerticesVersion++;

    /// <summary>Fills <paramref name="builder"/> (cleared first) with this graphic's mesh in local canvas units, colours unmultiplied by the tint.</summary>
    public void PopulateMesh(UIMeshBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.Clear();
        OnPopulateMesh(builder);
    }

    /// <summary>
    /// Whether a touch at <paramref name="localPoint"/> (inside the rectangle, in local units) hits; the raycast
    /// has already checked the rectangle, the masks and the groups.
    /// </summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;

    /// <summary>The mesh; by default a quad over the rectangle in <see cref="Color"/>.</summary>
    protected virtual void OnPopulateMesh(UIMeshBuilder builder)
    {
        Rect r = RectTransform.Rect;
        builder.AddQuad(new Vector2(r.X, r.Y), new Vector2(r.XMax, r.YMax), Vector2.Zero, Vector2.One, color);
    }

    protected override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() is null)
            GameObject.AddComponent<RectTransform>();
    }
}
