using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.UI;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle. It drives its object's
/// <see cref="Core.Transform.LocalPosition"/> (x and y; z is kept) from the anchors, pivot and anchored position;
/// rotation and scale stay on the transform. A move made to the transform itself (a tween, a re-parent that keeps
/// the world pose) is taken back into <see cref="AnchoredPosition"/>. Under another rectangle the anchored position
/// wins over the transform's position at the first layout; a rectangle without one (a world-space canvas) starts
/// where its transform is. A root canvas drives its own rectangle to fill the screen or the camera's view. Units are the parent's local units (canvas units under a canvas).
/// Layout is recomputed when a setting, the parent's rectangle or the parent changes; reading
/// <see cref="Rect"/> or the corners brings this rectangle and its parents up to date.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);

    private Rect rect;
    private Rect usedParentRect;
    private Vector2 anchorReference;
    private Vector2 writtenPosition;
    private Transform? usedParent;
    private bool laidOut;
    private bool dirty = true;
    private bool inLayout;

    /// <summary>The lower-left anchor, normalised in the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Change(ref anchorMin, value);
    }

    /// <summary>The upper-right anchor, normalised in the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Change(ref anchorMax, value);
    }

    /// <summary>The point the rectangle is placed and rotated about, normalised in its own rectangle.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => Change(ref pivot, value);
    }

    /// <summary>The pivot's offset from the anchors' reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            EnsureLayout();
            return anchoredPosition;
        }
        set
        {
            EnsureLayout();
            Change(ref anchoredPosition, value);
        }
    }

    /// <summary>The size minus the anchors' span of the parent's size, in the parent's units.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Change(ref sizeDelta, value);
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            Vector2 offset = value - OffsetMin;
            Vector2 position = AnchoredPosition + offset * (Vector2.One - pivot);
            SizeDelta = sizeDelta - offset;
            AnchoredPosition = position;
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            Vector2 offset = value - OffsetMax;
            Vector2 position = AnchoredPosition + offset * pivot;
            SizeDelta = sizeDelta + offset;
            AnchoredPosition = position;
        }
    }

    /// <summary>The rectangle in its own local space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            EnsureLayout();
            return rect;
        }
    }

    /// <summary>The transform's local scale.</summary>
    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>The rotation about the local z axis, in degrees.</summary>
    public float LocalRotationZ
    {
        get => Transform.LocalEulerAngles.Z;
        set
        {
            Vector3 euler = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = new Vector3(euler.X, euler.Y, value);
        }
    }

    /// <summary>The parent's rectangle, or an empty one at the origin when the parent has none.</summary>
    public Rect ParentRect
    {
        get
        {
            EnsureLayout();
            return usedParentRect;
        }
    }

    /// <summary>Makes the size along <paramref name="axis"/> <paramref name="size"/>, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectTransformAxis axis, float size)
    {
        Rect parent = ParentRect;
        Vector2 delta = sizeDelta;
        if (axis == RectTransformAxis.Horizontal)
            delta.X = size - parent.Width * (anchorMax.X - anchorMin.X);
        else
            delta.Y = size - parent.Height * (anchorMax.Y - anchorMin.Y);
        SizeDelta = delta;
    }

    /// <summary>Fills <paramref name="corners"/> (four) with the local corners: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        CheckCorners(corners);
        Rect r = Rect;
        corners[0] = new Vector3(r.X, r.Y, 0f);
        corners[1] = new Vector3(r.X, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.Y, 0f);
    }

    /// <summary>Fills <paramref name="corners"/> (four) with the world corners, in the order of <see cref="GetLocalCorners"/>.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        Matrix4x4 toWorld = Transform.LocalToWorldMatrix;
        for (int i = 0; i < 4; i++)
            corners[i] = Vector3.Transform(corners[i], toWorld);
    }

    /// <summary>Brings this rectangle (and its parents) up to date, then every rectangle below it.</summary>
    public void ForceUpdateRectTransforms()
    {
        EnsureLayout();
        UpdateChildren();
    }

    /// <summary>Lays out this rectangle if a setting, its parent or the parent's rectangle changed.</summary>
    internal void EnsureLayout()
    {
        if (inLayout || IsDestroyed)
            return;
        inLayout = true;
        try
        {
            Layout();
        }
        finally
        {
            inLayout = false;
        }
    }

    /// <summary>Lays out every rectangle below this one, top-down (the frame's layout pass).</summary>
    internal void UpdateChildren()
    {
        Transform transform = Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            RectTransform? child = transform.GetChild(i).GameObject.GetComponent<RectTransform>();
            if (child is null)
                continue;
            child.EnsureLayout();
            child.UpdateChildren();
        }
    }

    /// <summary>Set by a root canvas: the rectangle is <paramref name="size"/> about a centred pivot.</summary>
    internal void DriveAsRoot(Vector2 size)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.Zero;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = size;
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        field = value;
        dirty = true;
        EnsureLayout();
    }

    private void Layout()
    {
        Transform transform = Transform;
        Transform? parent = transform.Parent;
        RectTransform? parentRectTransform = parent?.GameObject.GetComponent<RectTransform>();
        Rect parentRect = default;
        if (parentRectTransform is not null)
        {
            parentRectTransform.EnsureLayout();
            parentRect = parentRectTransform.rect;
        }
        else
        {
            Canvas? canvas = GameObject.GetComponent<Canvas>();
            if (canvas is not null && canvas.DrivesRootRect)
            {
                canvas.DriveRootRect(this);
                Vector2 size = sizeDelta;
                Rect driven = new(-0.5f * size.X, -0.5f * size.Y, size.X, size.Y);
                bool drivenChanged = driven != rect;
                rect = driven;
                usedParentRect = default;
                usedParent = parent;
                anchorReference = Vector2.Zero;
                Vector3 placed = transform.LocalPosition;
                writtenPosition = new Vector2(placed.X, placed.Y);
                laidOut = true;
                dirty = false;
                if (drivenChanged)
                    LayoutChildren();
                return;
            }
        }

        Vector3 localPosition = transform.LocalPosition;
        Vector2 local = new(localPosition.X, localPosition.Y);
        bool parentChanged = !laidOut || parent != usedParent;
        if (!laidOut && parentRectTransform is null)
            anchoredPosition = local; // a root rectangle (a world-space canvas) is placed by its transform
        if (laidOut && local != writtenPosition)
        {
            // The transform was moved directly: its position wins.
            Vector2 reference = parentChanged ? Reference(parentRect) : anchorReference;
            anchoredPosition = local - reference;
            dirty = true;
        }
        if (!dirty && !parentChanged && parentRect == usedParentRect)
            return;

        anchorReference = Reference(parentRect);
        Vector2 sizeNow = new Vector2(parentRect.Width, parentRect.Height) * (anchorMax - anchorMin) + sizeDelta;
        Rect laid = new(-pivot.X * sizeNow.X, -pivot.Y * sizeNow.Y, sizeNow.X, sizeNow.Y);
        bool rectChanged = laid != rect;
        rect = laid;
        Vector2 target = anchorReference + anchoredPosition;
        if (target != local)
            transform.LocalPosition = new Vector3(target.X, target.Y, localPosition.Z);
        writtenPosition = target;
        usedParentRect = parentRect;
        usedParent = parent;
        laidOut = true;
        dirty = false;
        if (rectChanged)
            LayoutChildren();
    }

    private void LayoutChildren()
    {
        Transform transform = Transform;
        for (int i = 0; i < transform.ChildCount; i++)
            transform.GetChild(i).GameObject.GetComponent<RectTransform>()?.EnsureLayout();
    }

    private Vector2 Reference(Rect parentRect)
    {
        Vector2 origin = new(parentRect.X, parentRect.Y);
        Vector2 size = new(parentRect.Width, parentRect.Height);
        Vector2 min = origin + size * anchorMin;
        Vector2 max = origin + size * anchorMax;
        return min + (max - min) * pivot;
    }

    private static void CheckCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4)
            throw new ArgumentException("Corners need an array of at least four points.", nameof(corners));
    }
}
