namespace CrashCourse.Game;

/// <summary>
/// Fits the camera on the same object into a centred 9:16 column when the screen is wider than 9:16. Applied once,
/// when the object is created; a later change of the screen size is not followed.
/// </summary>
public sealed class CameraAdapter : Behaviour
{
    private const float PortraitAspect = 0.5625f;

    protected override void Awake()
    {
        if (!CommonUtility.IsWidthLayout)
            return;
        Camera? camera = GetComponent<Camera>();
        if (camera is null)
            return;
        float r = Screen.Height * PortraitAspect / Screen.Width;
        camera.Rect = new Rect((1f - r) * 0.5f, 0f, r, 1f);
    }
}
