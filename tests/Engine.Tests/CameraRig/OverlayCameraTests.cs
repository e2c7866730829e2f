/*
 * Checks that an overlay camera in a base camera's stack projects through that base, and that it
 * uses its own view when it has no enabled base or does not follow one. Cameras are built with
 * clearly different poses and lenses, so using the wrong view changes the numbers.
 * AssertProjectsLike then compares matrices, pixel rect and point conversions, during a virtual
 * camera blend as well as at rest.
 */
using System.Numerics;
using CrashCourse.Engine.CameraRig;
using CrashCourse.Engine.Core;
using Xunit;

namespace CrashCourse.Engine.Tests.CameraRig;

[Collection(HostCollection.Name)]
public sealed class OverlayCameraTests
{
    /// <summary>
    /// Time step in seconds handed to the brain by hand, so the blend does not depend on real time.
    /// </summary>
    private const float Frame = 1f / 60f;

    private static readonly Vector3[] WorldPoints =
    [
        new(0f, 0f, 0f), new(1.5f, 0.4f, 2f), new(-3f, 2f, 9f), new(0.2f, -1f, 40f), new(6f, 1f, -2f),
    ];

    /// <summary>
    /// Pixels on the 540 by 960 screen set in the constructor: the exact centre, then two points
    /// near opposite corners.
    /// </summary>
    private static readonly Vector2[] ScreenPoints = [new(270f, 480f), new(12f, 930f), new(530f, 40f)];

    public OverlayCameraTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
        Screen.Set(540, 960);
    }

    [Fact]
    public void A_stacked_overlay_projects_exactly_like_its_base_camera_before_during_and_after_a_blend()
    {
        // The brain sits on the same object as the main camera and drives its pose and lens from
        // the live virtual camera, so the base changes with each ManualUpdate.
        var mainObject = new GameObject("Main Camera");
        Camera main = mainObject.AddComponent<Camera>();
        CameraBrain brain = mainObject.AddComponent<CameraBrain>();
        brain.DefaultBlend = new BlendDefinition(BlendStyle.EaseInOut, 0.5f);
        // Priority 10 beats the garage's -10, so this camera is live first.
        VirtualCamera course = MakeVirtualCamera("Course", 10, new Vector3(0f, 3f, -8f), new Vector3(0f, 0f, 4f), 60f);
        VirtualCamera garage = MakeVirtualCamera("Garage", -10, new Vector3(5f, 9f, -3f), new Vector3(1f, 0f, 2f), 35f);
        // Its own pose, lens and rect are far from the main camera's; only its mask and clear flags are its own.
        Camera overlay = MakeOverlay(new Vector3(-40f, 2f, 0f), fieldOfView: 90f);
        overlay.Rect = new Rect(0.5f, 0.5f, 0.5f, 0.5f);
        overlay.CullingMask = 1 << 19;
        overlay.ClearFlags = CameraClearFlags.Depth;
        main.Stack.Add(overlay);

        brain.ManualUpdate(Frame);
        AssertProjectsLike(main, overlay, "on the course camera");

        // Raising 50 above the course's 10 makes the garage live and starts the half-second blend
        // from 60 to 35 degrees.
        garage.Priority = 50;
        var fieldsOfView = new List<float>();
        // The blend lasts 0.5 s, or 30 frames; 40 frames cover all of it and about ten more at
        // rest.
        for (int frame = 0; frame < 40; frame++)
        {
            brain.ManualUpdate(Frame);
            fieldsOfView.Add(main.FieldOfView);
            AssertProjectsLike(main, overlay, $"blend frame {frame}");
        }
        // At least one frame must lie strictly between the two lenses. With a plain cut the loop
        // would only have compared resting views.
        Assert.Contains(fieldsOfView, fov => fov is > 36f and < 59f);
        Assert.False(brain.IsBlending);
        Assert.Equal(35f, main.FieldOfView, 3);

        Assert.Same(main, overlay.BaseCamera);
        Assert.Same(main, overlay.ViewCamera);
        // Following the base must not write into the overlay: its own 90 degrees, mask and clear
        // flags are still there.
        Assert.Equal((90f, 1 << 19, CameraClearFlags.Depth), (overlay.FieldOfView, overlay.CullingMask, overlay.ClearFlags));
        Assert.NotNull(course);
    }

    [Fact]
    public void An_overlay_outside_a_stack_or_not_following_keeps_its_own_view_and_two_stacks_take_the_first_drawn()
    {
        Camera early = MakeBase("Early", new Vector3(0f, 1f, -5f), depth: -1f);
        Camera late = MakeBase("Late", new Vector3(3f, 6f, -2f), depth: 2f);
        Camera overlay = MakeOverlay(new Vector3(-10f, 0f, 0f), fieldOfView: 30f);
        // Same pose and lens as the overlay but never put in a stack, so it serves as the
        // reference for the overlay's own view.
        Camera alone = MakeOverlay(new Vector3(-10f, 0f, 0f), fieldOfView: 30f);
        Vector3 p = new(1f, 1f, 6f);

        Assert.Null(overlay.BaseCamera);
        Assert.Equal(alone.WorldToScreenPoint(p), overlay.WorldToScreenPoint(p));

        // The late camera is joined first, so getting the early one back shows that the lower
        // depth, -1 against 2, decides and not the order of joining.
        late.Stack.Add(overlay);
        early.Stack.Add(overlay);
        Assert.Same(early, overlay.BaseCamera);
        AssertProjectsLike(early, overlay, "in two stacks");

        // A disabled base does not count, so the overlay moves on to the next enabled one whose
        // stack it is in.
        early.Enabled = false;
        Assert.Same(late, overlay.BaseCamera);
        AssertProjectsLike(late, overlay, "its first base off");

        // The overlay is still in the late camera's stack here; the flag alone brings back its own
        // view.
        overlay.FollowBaseCamera = false;
        Assert.Same(overlay, overlay.ViewCamera);
        Assert.Equal(alone.WorldToScreenPoint(p), overlay.WorldToScreenPoint(p));

        overlay.FollowBaseCamera = true;
        // It remains in the early camera's stack, but that camera is disabled, so no base is left
        // to follow.
        late.Stack.Remove(overlay);
        Assert.Equal(alone.WorldToScreenPoint(p), overlay.WorldToScreenPoint(p));

        // A base camera in a stack is not an overlay: it keeps its own view.
        early.Enabled = true;
        early.Stack.Add(late);
        Assert.Same(late, late.ViewCamera);
    }

    /// <summary>
    /// Compares exactly, without tolerance, because a following overlay should run the same
    /// calculation on the same base values. The when text tells which stage or blend frame failed.
    /// </summary>
    private static void AssertProjectsLike(Camera expected, Camera overlay, string when)
    {
        Assert.Equal(expected.ViewMatrix, overlay.ViewMatrix);
        Assert.Equal(expected.ProjectionMatrix, overlay.ProjectionMatrix);
        Assert.Equal(expected.PixelRect, overlay.PixelRect);
        foreach (Vector3 world in WorldPoints)
        {
            Assert.True(expected.WorldToScreenPoint(world) == overlay.WorldToScreenPoint(world), $"{when}: WorldToScreenPoint({world})");
            Assert.True(expected.WorldToViewportPoint(world) == overlay.WorldToViewportPoint(world), $"{when}: WorldToViewportPoint({world})");
        }
        foreach (Vector2 screen in ScreenPoints)
        {
            Assert.True(expected.ScreenPointToRay(screen).Equals(overlay.ScreenPointToRay(screen)), $"{when}: ScreenPointToRay({screen})");
            // Adds a depth of 7 to the pixel, since a screen point needs a distance to become a
            // world point.
            var deep = new Vector3(screen, 7f);
            Assert.True(expected.ScreenToWorldPoint(deep) == overlay.ScreenToWorldPoint(deep), $"{when}: ScreenToWorldPoint({deep})");
            // Dividing by 500 only brings pixels down to viewport scale: (270, 480, 7) becomes
            // (0.54, 0.96, 0.014). Some results fall outside 0 to 1, and the two cameras must
            // agree there too.
            Assert.True(expected.ViewportToWorldPoint(deep / 500f) == overlay.ViewportToWorldPoint(deep / 500f), $"{when}: ViewportToWorldPoint");
        }
    }

    private static VirtualCamera MakeVirtualCamera(string name, int priority, Vector3 position, Vector3 lookAt, float fieldOfView)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = position;
        obj.Transform.LookAt(lookAt);
        VirtualCamera camera = obj.AddComponent<VirtualCamera>();
        camera.Priority = priority;
        // Replaces the field of view alone and keeps the rest of the lens.
        camera.Lens = camera.Lens with { FieldOfView = fieldOfView };
        return camera;
    }

    private static Camera MakeBase(string name, Vector3 position, float depth)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = position;
        obj.Transform.LookAt(Vector3.Zero);
        Camera camera = obj.AddComponent<Camera>();
        camera.Depth = depth;
        // Ties the lens to the depth, giving 44 and 47 degrees for the two bases, so following the
        // wrong one shows in the projection as well as in the pose.
        camera.FieldOfView = 45f + depth;
        return camera;
    }

    private static Camera MakeOverlay(Vector3 position, float fieldOfView)
    {
        var obj = new GameObject("Overlay");
        obj.Transform.Position = position;
        obj.Transform.LookAt(new Vector3(0f, 5f, 30f));
        Camera camera = obj.AddComponent<Camera>();
        camera.RenderType = CameraRenderType.Overlay;
        camera.FieldOfView = fieldOfView;
        camera.NearClipPlane = 1f;
        return camera;
    }
}
