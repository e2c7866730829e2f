using CrashCourse.Engine.CameraRig;
using CrashCourse.Engine.Tasks;

namespace CrashCourse.Game;

/// <summary>Puts a dolly camera back to the start of its track when the course camera director resets.</summary>
public sealed class VirtualCameraReset : Behaviour
{
    internal VirtualCamera? targetVirtualCamera = null;
    internal TrackedDollyBody? trackedDolly;

    /// <summary>
    /// Switches the camera's object off, puts the dolly at position 0 without auto-dolly, waits one frame, then
    /// switches the object on with auto-dolly again. Completes at once without a camera or a dolly body.
    /// </summary>
    public async Task ResetVirtualCamera()
    {
        if (!targetVirtualCamera.Exists() || trackedDolly is null)
            return;
        GameObject cameraObject = targetVirtualCamera!.GameObject;
        cameraObject.SetActive(false);
        trackedDolly.AutoDolly = false;
        trackedDolly.PathPosition = 0f;
        await FrameTask.NextFrame();
        cameraObject.SetActive(true);
        trackedDolly.AutoDolly = true;
    }

    protected override void Awake()
    {
        if (targetVirtualCamera.Exists())
            trackedDolly = targetVirtualCamera!.GetBody<TrackedDollyBody>();
    }
}
