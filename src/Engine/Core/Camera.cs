using System.Numerics;

namespace CrashCourse.Engine.Core;

/// <summary>
/// A camera: where on the screen it draws (normalised viewport rect), its lens and what it clears to. Looks along
/// its transform's forward (+Z), left-handed. Screen points are pixels from the bottom-left of the screen; viewport
/// points are 0..1 across this camera's rect; in both, z is the distance in metres along the camera's forward.
/// Scene files set the plain fields (<c>fieldOfView</c>, <c>nearClipPlane</c>, <c>clearFlags</c>, …).
/// <para>An overlay camera in a base camera's <see cref="Stack"/> (see <see cref="BaseCamera"/>) draws and projects
/// with that base camera's world pose and lens (field of view, clip planes, orthographic size and mode, viewport
/// rect), read at each call, so it matches the base camera exactly every frame, also while a camera brain blends
/// it; only its culling mask and clear flags are its own. The lens properties keep reading and writing this camera's
/// own settings, which apply again once it leaves the stack. <see cref="FollowBaseCamera"/> off keeps an overlay on
/// its own view (the UI camera, whose canvases sit in front of it).</para>
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that makes an enabled camera <see cref="Main"/>.</summary>
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> EnabledCameras = new();

    private Rect rect = new(0f, 0f, 1f, 1f);
    private float depth;
    private float fieldOfView = 60f;
    private float nearClipPlane = 0.3f;
    private float farClipPlane = 1000f;
    private bool orthographic;
    private float orthographicSize = 5f;
    private int cullingMask = -1;
    private CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    private Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    private CameraRenderType renderType = CameraRenderType.Base;
    private bool followBaseCamera = true;
    private bool postProcessing;

    static Camera()
    {
        StaticResets.Register(nameof(Camera), EnabledCameras.Clear);
    }

    /// <summary>Viewport in normalised screen coordinates (0..1, origin bottom-left).</summary>
    public Rect Rect
    {
        get => rect;
        set => rect = value;
    }

    /// <summary>Cameras draw in ascending depth.</summary>
    public float Depth
    {
        get => depth;
        set => depth = value;
    }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = value;
    }

    /// <summary>Metres along forward.</summary>
    public float NearClipPlane
    {
        get => nearClipPlane;
        set => nearClipPlane = value;
    }

    /// <summary>Metres along forward.</summary>
    public float FarClipPlane
    {
        get => farClipPlane;
        set => farClipPlane = value;
    }

    public bool Orthographic
    {
        get => orthographic;
        set => orthographic = value;
    }

    /// <summary>Half the view's height in metres when orthographic.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = value;
    }

    /// <summary>Layers drawn, as a bit mask (all by default).</summary>
    public int CullingMask
    {
        get => cullingMask;
        set => cullingMask = value;
    }

    public CameraClearFlags ClearFlags
    {
        get => clearFlags;
        set => clearFlags = value;
    }

    /// <summary>The clear colour for <see cref="CameraClearFlags.SolidColor"/>.</summary>
    public Color BackgroundColor
    {
        get => backgroundColor;
        set => backgroundColor = value;
    }

    /// <summary>Base cameras draw on their own; overlays only as part of a base camera's <see cref="Stack"/>.</summary>
    public CameraRenderType RenderType
    {
        get => renderType;
        set => renderType = value;
    }

    /// <summary>Overlay cameras drawn, in order, into this base camera's target after its post passes.</summary>
    public List<Camera> Stack { get; } = new();

    /// <summary>
    /// Whether this camera, as an overlay in a base camera's stack, takes the base camera's pose and lens (the
    /// default). Off, it draws and projects with its own transform and lens wherever it is stacked.
    /// </summary>
    public bool FollowBaseCamera
    {
        get => followBaseCamera;
        set => followBaseCamera = value;
    }

    /// <summary>
    /// For an overlay camera, the enabled base camera whose <see cref="Stack"/> lists it, else none. In two stacks,
    /// the base camera drawn first wins for projection calls (lowest <see cref="Depth"/>, then the earlier
    /// enabled); each base camera still draws it with its own pose and lens.
    /// </summary>
    public Camera? BaseCamera
    {
        get
        {
            if (renderType != CameraRenderType.Overlay)
                return null;
            Camera? found = null;
            for (int i = 0; i < EnabledCameras.Count; i++)
            {
                Camera candidate = EnabledCameras[i];
                if (candidate.renderType != CameraRenderType.Base || !candidate.Stack.Contains(this))
                    continue;
                if (found is null || candidate.depth < found.depth)
                    found = candidate;
            }
            return found;
        }
    }

    /// <summary>
    /// The camera whose pose and lens this one draws and projects with: its <see cref="BaseCamera"/> while it follows
    /// one (see <see cref="FollowBaseCamera"/>), else itself.
    /// </summary>
    public Camera ViewCamera => followBaseCamera && BaseCamera is { } baseCamera ? baseCamera : this;

    /// <summary>Whether the camera asks for post-processing. Render features run on every base camera either way.</summary>
    public bool PostProcessing
    {
        get => postProcessing;
        set => postProcessing = value;
    }

    /// <summary>The enabled cameras, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => EnabledCameras;

    /// <summary>The first enabled camera tagged "MainCamera", else none.</summary>
    public static Camera? Main
    {
        get
        {
            for (int i = 0; i < EnabledCameras.Count; i++)
            {
                if (EnabledCameras[i].CompareTag(MainCameraTag))
                    return EnabledCameras[i];
            }
            return null;
        }
    }

    /// <summary>The viewport in pixels (the <see cref="ViewCamera"/>'s).</summary>
    public Rect PixelRect
    {
        get
        {
            Rect r = ViewCamera.rect;
            return new(r.X * Screen.Width, r.Y * Screen.Height, r.Width * Screen.Width, r.Height * Screen.Height);
        }
    }

    public float Aspect
    {
        get
        {
            Rect pixels = PixelRect;
            return pixels.Height <= 0f ? 1f : pixels.Width / pixels.Height;
        }
    }

    /// <summary>Camera to world: the <see cref="ViewCamera"/>'s transform rotation and position (scale ignored).</summary>
    public Matrix4x4 CameraToWorldMatrix
    {
        get
        {
            Transform t = ViewCamera.Transform;
            Matrix4x4 m = Matrix4x4.CreateFromQuaternion(t.Rotation);
            m.Translation = t.Position;
            return m;
        }
    }

    /// <summary>World to camera (row vectors, <c>Vector3.Transform(p, ViewMatrix)</c>); camera space is left-handed, +Z forward.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Transform t = ViewCamera.Transform;
            Quaternion inverse = Quaternion.Conjugate(Quaternion.Normalize(t.Rotation));
            Matrix4x4 m = Matrix4x4.CreateFromQuaternion(inverse);
            m.Translation = Vector3.Transform(-t.Position, inverse);
            return m;
        }
    }

    /// <summary>
    /// Camera space to clip space (row vectors), left-handed: w = view depth, clip z / w runs from −1 at the near
    /// plane to +1 at the far plane (the OpenGL depth range). A right-handed GL backend uses diag(1, 1, −1) × this.
    /// </summary>
    public Matrix4x4 ProjectionMatrix => GetProjectionMatrix(Aspect);

    /// <summary><see cref="ProjectionMatrix"/> for a target of another aspect (width / height).</summary>
    public Matrix4x4 GetProjectionMatrix(float aspect)
    {
        Camera lens = ViewCamera;
        float n = lens.nearClipPlane, f = lens.farClipPlane;
        if (lens.orthographic)
        {
            float size = lens.orthographicSize;
            return new Matrix4x4(
                1f / (size * aspect), 0f, 0f, 0f,
                0f, 1f / size, 0f, 0f,
                0f, 0f, 2f / (f - n), 0f,
                0f, 0f, -(f + n) / (f - n), 1f);
        }
        float y = 1f / MathF.Tan(lens.fieldOfView * (MathF.PI / 360f));
        return new Matrix4x4(
            y / aspect, 0f, 0f, 0f,
            0f, y, 0f, 0f,
            0f, 0f, (f + n) / (f - n), 1f,
            0f, 0f, -2f * f * n / (f - n), 0f);
    }

    /// <summary>World point to viewport (0..1 across the camera rect; z = metres along forward).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Camera lens = ViewCamera;
        Vector3 view = Vector3.Transform(world, ViewMatrix);
        float halfHeight, halfWidth;
        if (lens.orthographic)
        {
            halfHeight = lens.orthographicSize;
            halfWidth = lens.orthographicSize * Aspect;
        }
        else
        {
            float tan = MathF.Tan(lens.fieldOfView * (MathF.PI / 360f));
            // A point exactly in the camera plane has no screen position; keep it finite.
            float d = MathF.Abs(view.Z) < 1e-6f ? 1e-6f : view.Z;
            halfHeight = tan * d;
            halfWidth = halfHeight * Aspect;
        }
        return new Vector3(0.5f + 0.5f * view.X / halfWidth, 0.5f + 0.5f * view.Y / halfHeight, view.Z);
    }

    /// <summary>Viewport point (z = metres along forward) to world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Camera lens = ViewCamera;
        float halfHeight = lens.orthographic ? lens.orthographicSize : MathF.Tan(lens.fieldOfView * (MathF.PI / 360f)) * viewport.Z;
        float halfWidth = halfHeight * Aspect;
        var view = new Vector3((viewport.X * 2f - 1f) * halfWidth, (viewport.Y * 2f - 1f) * halfHeight, viewport.Z);
        return Vector3.Transform(view, CameraToWorldMatrix);
    }

    /// <summary>World point to screen pixels (bottom-left origin; z = metres along forward).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>Screen pixels (z = metres along forward) to world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        Rect pixels = PixelRect;
        return new Vector3(pixels.X + viewport.X * pixels.Width, pixels.Y + viewport.Y * pixels.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        Rect pixels = PixelRect;
        return new Vector3(
            pixels.Width <= 0f ? 0f : (screen.X - pixels.X) / pixels.Width,
            pixels.Height <= 0f ? 0f : (screen.Y - pixels.Y) / pixels.Height,
            screen.Z);
    }

    /// <summary>The ray from the near plane through a screen point (pixels); unit direction.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        Vector3 viewport = ScreenToViewportPoint(new Vector3(screen, 0f));
        return ViewportPointToRay(new Vector2(viewport.X, viewport.Y));
    }

    /// <summary>The ray from the near plane through a viewport point; unit direction.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        float nearPlane = ViewCamera.nearClipPlane;
        Vector3 near = ViewportToWorldPoint(new Vector3(viewport, nearPlane));
        Vector3 further = ViewportToWorldPoint(new Vector3(viewport, nearPlane + 1f));
        return new Ray(near, further - near);
    }

    protected override void OnEnable() => EnabledCameras.Add(this);

    protected override void OnDisable() => EnabledCameras.Remove(this);
}
