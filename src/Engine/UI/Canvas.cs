using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.UI;

/// <summary>
/// The root of a UI tree, or a nested canvas that sorts on its own (<see cref="OverrideSorting"/>). A root canvas
/// in a screen-space mode drives its rectangle: screen pixels divided by the scaler's factor, centred on the
/// screen (overlay) or at <see cref="PlaneDistance"/> in front of <see cref="WorldCamera"/> facing the same way.
/// With an orthographic camera one canvas unit is always <see cref="WorldUnitsPerCanvasUnit"/> world units (100
/// reference pixels make one unit), whatever the plane distance, and the canvas keeps that camera's orthographic
/// size at half the canvas height; canvases sharing a camera therefore share their scaler settings. With a
/// perspective camera the canvas is scaled to fill the view at its plane distance.
/// <para>Order (drawing and hit tests, bottom to top): higher <see cref="SortingOrder"/> on top; on a tie, the
/// higher camera depth (an overlay canvas counts as above every camera), then the nearer plane (smaller
/// distance), then the canvas enabled later.</para>
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>World units per canvas unit of a canvas in front of an orthographic camera.</summary>
    public const float WorldUnitsPerCanvasUnit = 0.01f;

    private static readonly List<Canvas> EnabledCanvases = new();
    private static readonly List<Canvas> Ordered = new();
    private static long nextSerial;

    private RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    private int sortingOrder;
    private bool overrideSorting;
    private float planeDistance = 100f;
    private Camera? worldCamera;
    private long serial;
    private int keyOrder;
    private float keyDepth;
    private float keyDistance;

    static Canvas()
    {
        StaticResets.Register(nameof(Canvas), () =>
        {
            EnabledCanvases.Clear();
            Ordered.Clear();
            nextSerial = 0;
        });
    }

    public RenderMode RenderMode
    {
        get => renderMode;
        set => renderMode = value;
    }

    /// <summary>Higher draws later and takes touches first. A nested canvas uses it only with <see cref="OverrideSorting"/>.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>A nested canvas with this set sorts by its own order, apart from its parent canvas.</summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set => overrideSorting = value;
    }

    /// <summary>Distance in world units from the camera to the canvas plane (camera mode).</summary>
    public float PlaneDistance
    {
        get => planeDistance;
        set => planeDistance = value;
    }

    /// <summary>The camera a camera-mode canvas faces; the event camera of a world-space canvas.</summary>
    public Camera? WorldCamera
    {
        get => worldCamera;
        set => worldCamera = value;
    }

    /// <summary>The canvases that draw on their own (roots and nested canvases that override sorting), bottom first, as of the last <see cref="UpdateCanvases"/>.</summary>
    public static IReadOnlyList<Canvas> DrawOrder => Ordered;

    /// <summary>The rectangle of this canvas.</summary>
    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"The canvas '{GameObject.Path}' has no RectTransform.");

    /// <summary>No enabled canvas above this one.</summary>
    public bool IsRootCanvas => FindParentCanvas() is null;

    /// <summary>The topmost enabled canvas over this one (itself when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            Canvas root = this;
            for (Canvas? c = FindParentCanvas(); c is not null; c = c.FindParentCanvas())
                root = c;
            return root;
        }
    }

    /// <summary>Draws and sorts on its own: a root, or a nested canvas that overrides sorting.</summary>
    public bool IsSortingRoot => overrideSorting || IsRootCanvas;

    /// <summary>The order this canvas draws at: its own for a sorting root, else its sorting root's.</summary>
    public int EffectiveSortingOrder => SortingRoot.sortingOrder;

    /// <summary>The canvas whose order this one draws at.</summary>
    public Canvas SortingRoot
    {
        get
        {
            Canvas c = this;
            while (!c.overrideSorting)
            {
                Canvas? parent = c.FindParentCanvas();
                if (parent is null)
                    break;
                c = parent;
            }
            return c;
        }
    }

    /// <summary>The camera whose view a screen point is read through: none for overlay (or a camera-mode canvas without one).</summary>
    public Camera? EventCamera
    {
        get
        {
            Canvas root = RootCanvas;
            return root.renderMode == RenderMode.ScreenSpaceOverlay ? null : root.worldCamera.Exists() ? root.worldCamera : null;
        }
    }

    /// <summary>Screen pixels per canvas unit of this canvas's root (from its scaler; 1 without one).</summary>
    public float ScaleFactor
    {
        get
        {
            Canvas root = RootCanvas;
            CanvasScaler? scaler = root.GameObject.GetComponent<CanvasScaler>();
            Vector2 pixels = root.ScreenSize();
            return scaler is not null && scaler.IsActiveAndEnabled ? scaler.ComputeScaleFactor(pixels) : 1f;
        }
    }

    internal bool DrivesRootRect => renderMode != RenderMode.WorldSpace && IsRootCanvas;

    /// <summary>
    /// Lays out every enabled canvas's tree and refreshes <see cref="DrawOrder"/>. The event system runs it before
    /// its raycasts; the drawer before drawing. Allocates nothing once the lists have grown.
    /// </summary>
    public static void UpdateCanvases()
    {
        Ordered.Clear();
        for (int i = 0; i < EnabledCanvases.Count; i++)
        {
            Canvas canvas = EnabledCanvases[i];
            if (!canvas.IsSortingRoot)
                continue;
            if (canvas.IsRootCanvas)
            {
                RectTransform? rect = canvas.GameObject.GetComponent<RectTransform>();
                rect?.ForceUpdateRectTransforms();
            }
            canvas.RefreshSortKey();
            Insert(canvas);
        }
    }

    /// <summary>
    /// Adds the graphics this canvas draws to <paramref name="into"/>, bottom first: hierarchy order, a parent
    /// before its children. Skips inactive objects, disabled graphics, the graphic of a mask that hides it, and
    /// nested canvases that sort on their own (they draw in their own turn).
    /// </summary>
    public void CollectGraphics(List<Graphic> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        Collect(Transform, into, true);
    }

    /// <summary>Negative when <paramref name="a"/> draws below <paramref name="b"/>.</summary>
    public static int CompareDrawOrder(Canvas a, Canvas b)
    {
        a.RefreshSortKey();
        b.RefreshSortKey();
        return CompareKeys(a, b);
    }

    /// <summary>Sets the root rectangle and the transform of a root canvas in a screen-space mode.</summary>
    internal void DriveRootRect(RectTransform rect)
    {
        Vector2 pixels = ScreenSize();
        CanvasScaler? scaler = GameObject.GetComponent<CanvasScaler>();
        float scale = scaler is not null && scaler.IsActiveAndEnabled ? scaler.ComputeScaleFactor(pixels) : 1f;
        if (!(scale > 0f) || !float.IsFinite(scale))
            scale = 1f;
        Vector2 size = pixels / scale;
        rect.DriveAsRoot(size);

        Camera? camera = renderMode == RenderMode.ScreenSpaceCamera && worldCamera.Exists() ? worldCamera : null;
        Vector3 position;
        Quaternion rotation;
        float worldScale;
        if (camera is null)
        {
            Rect screen = new(0f, 0f, Screen.Width, Screen.Height);
            position = new Vector3(screen.X + screen.Width * 0.5f, screen.Y + screen.Height * 0.5f, 0f);
            rotation = Quaternion.Identity;
            worldScale = scale;
        }
        else
        {
            Transform cameraTransform = camera.Transform;
            rotation = cameraTransform.Rotation;
            Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
            Vector3 centre = cameraTransform.Position + forward * planeDistance;
            if (camera.Orthographic)
            {
                worldScale = WorldUnitsPerCanvasUnit;
                float orthographicSize = size.Y * WorldUnitsPerCanvasUnit * 0.5f;
                if (camera.OrthographicSize != orthographicSize)
                    camera.OrthographicSize = orthographicSize;
            }
            else
            {
                float tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
                worldScale = size.Y > 0f ? 2f * planeDistance * tanHalf / size.Y : 1f;
            }
            position = centre;
        }
        Place(position, rotation, worldScale);
    }

    protected override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() is null)
            GameObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable()
    {
        serial = ++nextSerial;
        EnabledCanvases.Add(this);
    }

    protected override void OnDisable()
    {
        EnabledCanvases.Remove(this);
        Ordered.Remove(this);
    }

    private static void Collect(Transform node, List<Graphic> into, bool isRoot)
    {
        GameObject owner = node.GameObject;
        if (!owner.ActiveInHierarchy)
            return;
        bool hideOwn = false;
        for (int i = 0; i < owner.ComponentCount; i++)
        {
            Component component = owner.GetComponentAt(i);
            if (!isRoot && component is Canvas nested && nested.IsActiveAndEnabled && nested.overrideSorting)
                return;
            if (component is Mask mask && mask.IsActiveAndEnabled && !mask.ShowMaskGraphic)
                hideOwn = true;
        }
        for (int i = 0; i < owner.ComponentCount; i++)
        {
            if (!hideOwn && owner.GetComponentAt(i) is Graphic graphic && graphic.IsActiveAndEnabled)
                into.Add(graphic);
        }
        for (int i = 0; i < node.ChildCount; i++)
            Collect(node.GetChild(i), into, false);
    }

    private static int CompareKeys(Canvas a, Canvas b)
    {
        int order = a.keyOrder.CompareTo(b.keyOrder);
        if (order != 0)
            return order;
        int depth = a.keyDepth.CompareTo(b.keyDepth);
        if (depth != 0)
            return depth;
        int distance = b.keyDistance.CompareTo(a.keyDistance);
        return distance != 0 ? distance : a.serial.CompareTo(b.serial);
    }

    private void RefreshSortKey()
    {
        keyOrder = EffectiveSortingOrder;
        Camera? camera = EventCamera;
        keyDepth = camera is null ? float.PositiveInfinity : camera.Depth;
        keyDistance = DistanceToCamera();
    }

    private static void Insert(Canvas canvas)
    {
        int index = Ordered.Count;
        while (index > 0 && CompareKeys(Ordered[index - 1], canvas) > 0)
            index--;
        Ordered.Insert(index, canvas);
    }

    private Vector2 ScreenSize()
    {
        if (renderMode == RenderMode.ScreenSpaceCamera && worldCamera.Exists())
        {
            Rect viewport = worldCamera!.PixelRect;
            return new Vector2(MathF.Max(1f, viewport.Width), MathF.Max(1f, viewport.Height));
        }
        return new Vector2(Screen.Width, Screen.Height);
    }

    private float DistanceToCamera()
    {
        Camera? camera = EventCamera;
        if (camera is null)
            return 0f;
        Canvas root = RootCanvas;
        if (root.renderMode == RenderMode.ScreenSpaceCamera)
            return root.planeDistance;
        Transform cameraTransform = camera.Transform;
        return Vector3.Dot(Transform.Position - cameraTransform.Position, cameraTransform.Forward);
    }

    private Canvas? FindParentCanvas()
    {
        for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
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

    private void Place(Vector3 position, Quaternion rotation, float worldScale)
    {
        Transform t = Transform;
        Transform? parent = t.Parent;
        Vector3 scale = new(worldScale, worldScale, worldScale);
        if (parent is null)
        {
            if (t.LocalPosition != position || !SameRotation(t.LocalRotation, rotation))
                t.SetLocalPositionAndRotation(position, rotation);
            if (t.LocalScale != scale)
                t.LocalScale = scale;
            return;
        }
        if (Vector3.DistanceSquared(t.Position, position) > 1e-10f)
            t.Position = position;
        if (!SameRotation(t.Rotation, rotation))
            t.Rotation = rotation;
        Vector3 parentScale = parent.LossyScale;
        Vector3 local = new(worldScale / NonZero(parentScale.X), worldScale / NonZero(parentScale.Y), worldScale / NonZero(parentScale.Z));
        if (t.LocalScale != local)
            t.LocalScale = local;
    }

    private static bool SameRotation(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - 1e-7f;

    private static float NonZero(float value) => MathF.Abs(value) < 1e-12f ? 1f : value;
}
