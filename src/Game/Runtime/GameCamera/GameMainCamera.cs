namespace CrashCourse.Game;

/// <summary>
/// Marks the one camera that renders the 3D world; while it is current the UI camera is an overlay in its stack,
/// and once it is disabled the UI camera renders again as a base camera of its own. A second enabled main camera
/// is an error and does not become current.
/// </summary>
public sealed class GameMainCamera : Behaviour
{
    private static GameMainCamera? current;

    internal Camera? camera;
    internal Camera? additionalCameraData;

    static GameMainCamera()
    {
        StaticResets.Register(nameof(GameMainCamera), () => current = null);
    }

    /// <summary>The main camera from its enable to its disable, or none.</summary>
    public static GameMainCamera? Current => current;

    /// <summary>The camera on this object, taken when rendering was switched on.</summary>
    public Camera? Camera => camera;

    /// <summary>Stacks the UI camera (as an overlay) as the only entry of this camera's stack and switches this camera on.</summary>
    public void EnableRendering()
    {
        Camera? uiCamera = UIUtility.UICameraData;
        if (uiCamera.Exists())
            uiCamera!.RenderType = CameraRenderType.Overlay;
        camera = GetComponent<Camera>();
        additionalCameraData = camera;
        if (additionalCameraData is not null)
        {
            additionalCameraData.Stack.Clear();
            if (uiCamera.Exists())
                additionalCameraData.Stack.Add(uiCamera!);
        }
        if (camera is not null)
            camera.Enabled = true;
    }

    /// <summary>Gives the UI camera back its own base rendering, empties this camera's stack and switches it off.</summary>
    public void DisableRendering()
    {
        Camera? uiCamera = UIUtility.UICameraData;
        if (uiCamera.Exists())
            uiCamera!.RenderType = CameraRenderType.Base;
        additionalCameraData?.Stack.Clear();
        if (camera.Exists())
            camera!.Enabled = false;
    }

    protected override void OnEnable()
    {
        if (current.Exists() && current != this)
            throw new GameLogicException("只能存在一个GameMainCamera");
        current = this;
        EnableRendering();
    }

    protected override void OnDisable()
    {
        // A rejected second camera never became current and leaves the current one alone.
        if (current != this)
            return;
        DisableRendering();
        current = null;
    }
}
