using CrashCourse.Engine.CameraRig;
using CrashCourse.Engine.Tasks;
using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// The course's first-visit fly-through: every fly-through camera rides the same point of one dolly track for
/// <see cref="panoramaVirtualCameraMoveTime"/> seconds (scaled), looking at a cart on a path of its own; the live one
/// is the first, in list order, whose authored track position (metres) is at or beyond that point.
/// </summary>
public sealed class PanoramaCameraController : Behaviour
{
    internal List<VirtualCamera> panoramaVirtualCameras = new();
    internal List<TrackedDollyBody> panoramaVirtualCameraTrackedDollies = new();
    internal List<float> panoramaVirtualCameraSwitchPathPositions = new();
    internal SmoothPath? virtualCameraSmoothPath = null;
    internal DollyCart? panoramaCameraLookAtPointDollyCart = null;
    internal AnimationCurve? panoramaVirtualCameraMoveAnimationCurve = null;
    internal AnimationCurve? panoramaCameraTargetMoveAnimationCurve = null;
    internal float panoramaVirtualCameraMoveTime = 10f;

    private float timer;

    /// <summary>Seconds since the running (or last) play started.</summary>
    public float ElapsedTime => timer;

    /// <summary>Plays the fly-through; completes on the frame its time has run out, with every fly-through camera at priority 5.</summary>
    public async Task PlayAsync()
    {
        Begin();
        while (!Step(Time.DeltaTime))
            await FrameTask.NextFrame();
    }

    /// <summary>Announces the play and readies the cart and the dolly cameras.</summary>
    internal void Begin()
    {
        FrameworkEntry.Event?.Fire(this, OnPanoramaCameraActivityEventArgs.Create());
        if (panoramaCameraLookAtPointDollyCart.Exists())
        {
            panoramaCameraLookAtPointDollyCart!.PositionUnits = PathPositionUnits.Normalized;
            panoramaCameraLookAtPointDollyCart.Speed = 0f;
        }
        timer = 0f;
        panoramaVirtualCameraTrackedDollies.Clear();
        panoramaVirtualCameraSwitchPathPositions.Clear();
        for (int i = 0; i < panoramaVirtualCameras.Count; i++)
        {
            VirtualCamera camera = panoramaVirtualCameras[i];
            camera.Priority = i == 0 ? MapCamera.HighestVirtualCameraPriority : MapCamera.LowestVirtualCameraPriority;
            TrackedDollyBody dolly = camera.GetBody<TrackedDollyBody>()
                ?? throw new GameLogicException("全景相机" + camera.GameObject.Name + " has no tracked dolly body; every fly-through camera rides the dolly track.");
            dolly.PositionUnits = PathPositionUnits.Distance;
            dolly.AutoDolly = false;
            panoramaVirtualCameraTrackedDollies.Add(dolly);
            panoramaVirtualCameraSwitchPathPositions.Add(dolly.PathPosition);
            camera.LookAt = panoramaCameraLookAtPointDollyCart.Exists() ? panoramaCameraLookAtPointDollyCart!.Transform : null;
        }
    }

    /// <summary>One frame over <paramref name="deltaTime"/> scaled seconds; true once the fly-through has ended.</summary>
    internal bool Step(float deltaTime)
    {
        timer += deltaTime;
        float t = panoramaVirtualCameraMoveTime > 0f ? Math.Clamp(timer / panoramaVirtualCameraMoveTime, 0f, 1f) : 1f;
        if (panoramaCameraLookAtPointDollyCart.Exists() && panoramaCameraTargetMoveAnimationCurve is not null)
            panoramaCameraLookAtPointDollyCart!.Position = panoramaCameraTargetMoveAnimationCurve.Evaluate(t);
        float length = virtualCameraSmoothPath.Exists() ? virtualCameraSmoothPath!.PathLength : 0f;
        float p = (panoramaVirtualCameraMoveAnimationCurve?.Evaluate(t) ?? t) * length;
        for (int i = 0; i < panoramaVirtualCameraTrackedDollies.Count; i++)
            panoramaVirtualCameraTrackedDollies[i].PathPosition = p;
        bool raised = false;
        for (int i = 0; i < panoramaVirtualCameras.Count; i++)
        {
            bool live = !raised && i < panoramaVirtualCameraSwitchPathPositions.Count && panoramaVirtualCameraSwitchPathPositions[i] >= p;
            raised |= live;
            panoramaVirtualCameras[i].Priority = live ? MapCamera.HighestVirtualCameraPriority : MapCamera.LowestVirtualCameraPriority;
        }
        if (t < 1f)
            return false;
        for (int i = 0; i < panoramaVirtualCameras.Count; i++)
            panoramaVirtualCameras[i].Priority = MapCamera.LowestVirtualCameraPriority;
        return true;
    }
}
