/*
 * Builds a complete fly-through for the camera tests: a track, a look-at cart on a second path,
 * the dolly cameras and the controller that ties them together. Make does the wiring and runs one
 * host frame, so a host must exist first. Tests then start and step the controller and read the
 * outcome from the cameras, the cart and Live.
 */
using CrashCourse.Engine.CameraRig;
using CrashCourse.Engine.Hosting;

namespace CrashCourse.Game.Tests.CourseCamera;

/// <summary>A fly-through over a straight 30 m track along +Z, one dolly camera per authored position, linear curves.</summary>
internal sealed class Panorama
{
    private Panorama(PanoramaCameraController controller, List<VirtualCamera> cameras, DollyCart cart)
    {
        Controller = controller;
        Cameras = cameras;
        Cart = cart;
    }

    public PanoramaCameraController Controller { get; }

    public List<VirtualCamera> Cameras { get; }

    public DollyCart Cart { get; }

    public static Panorama Make(HeadlessHost host, float[] positions)
    {
        var track = new GameObject("Track").AddComponent<SmoothPath>();
        // A straight track from the origin makes distance equal to Z: a camera authored at 20
        // stands at z = 20.
        track.SetWaypoints(Vector3.Zero, new Vector3(0f, 0f, 30f));
        var lookPath = new GameObject("LookPath").AddComponent<SmoothPath>();
        lookPath.SetWaypoints(new Vector3(10f, 0f, 0f), new Vector3(10f, 0f, 100f));
        var cart = new GameObject("Cart").AddComponent<DollyCart>();
        cart.Path = lookPath;

        var cameras = new List<VirtualCamera>();
        for (int i = 0; i < positions.Length; i++)
        {
            VirtualCamera camera = new GameObject("Pano" + i).AddComponent<VirtualCamera>();
            // Priority 1 is neither the lowered 5 nor the raised 10, so a later 5 or 10 must have
            // been set by the controller.
            camera.Priority = 1;
            camera.Body = new TrackedDollyBody { Path = track, PositionUnits = PathPositionUnits.Distance, PathPosition = positions[i] };
            cameras.Add(camera);
        }

        var controller = new GameObject("Panorama").AddComponent<PanoramaCameraController>();
        controller.panoramaVirtualCameras.AddRange(cameras);
        controller.virtualCameraSmoothPath = track;
        controller.panoramaCameraLookAtPointDollyCart = cart;
        controller.panoramaVirtualCameraMoveAnimationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        controller.panoramaCameraTargetMoveAnimationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        // The frame comes after all fields are set, so first-frame work already finds the
        // controller wired.
        host.RunFrame();
        return new Panorama(controller, cameras, cart);
    }

    /// <summary>The index of the camera at priority 10, -1 for none.</summary>
    public int Live => Cameras.FindIndex(c => c.Priority == MapCamera.HighestVirtualCameraPriority);
}
