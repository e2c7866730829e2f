namespace CrashCourse.Engine.Core;

/// <summary>
/// A camera: where on the screen it draws (normalised viewport rect) and its lens. The rendering layer extends
/// what cameras draw; this part only holds the settings game code reads and writes.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> EnabledCameras = new();

    static Camera()
    {
        StaticResets.Register(nameof(Camera), EnabledCameras.Clear);
    }

    /// <summary>Viewport in normalised screen coordinates (0..1, origin bottom-left).</summary>
    public Rect Rect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>Cameras draw in ascending depth.</summary>
    public float Depth { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Layers drawn, as a bit mask (all by default).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The enabled cameras, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => EnabledCameras;

    /// <summary>The viewport in pixels.</summary>
    public Rect PixelRect => new(Rect.X * Screen.Width, Rect.Y * Screen.Height, Rect.Width * Screen.Width, Rect.Height * Screen.Height);

    public float Aspect => PixelRect.Height <= 0f ? 1f : PixelRect.Width / PixelRect.Height;

    protected override void OnEnable() => EnabledCameras.Add(this);

    protected override void OnDisable() => EnabledCameras.Remove(this);
}
