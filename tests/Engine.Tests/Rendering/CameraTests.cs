/*
 * Checks that the camera's conversions between world, viewport and screen, its rays and its
 * matrices describe the same view, and how Camera.Main is chosen. The first test sets the screen
 * size, places a tilted camera and follows points through each route, comparing the results with
 * geometry worked out from the camera's settings. Screen and the camera list are static, so the
 * constructor resets them before each test.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using Xunit;

namespace CrashCourse.Engine.Tests.Rendering;

[Collection(HostCollection.Name)]
public sealed class CameraTests
{
    public CameraTests() => StaticResets.ResetAll();

    [Theory]
    [InlineData(false, 1920, 1080, false)]
    [InlineData(false, 540, 960, false)]
    [InlineData(true, 1920, 1080, false)]
    [InlineData(true, 540, 960, false)]
    [InlineData(false, 540, 960, true)]
    public void Conversions_rays_and_matrices_agree(bool orthographic, int width, int height, bool rightHalf)
    {
        Screen.Set(width, height);
        Camera camera = MakeCamera(orthographic, rightHalf);
        Transform t = camera.Transform;
        // With the right half of a 540 pixel screen, the viewport is 270 wide and starts at x =
        // 270; the aspect is then 270 / 960, not that of the screen.
        float viewportWidth = rightHalf ? width * 0.5f : width, left = rightHalf ? width * 0.5f : 0f;
        float aspect = viewportWidth / height;
        Assert.Equal(aspect, camera.Aspect, 4);

        // Round trips, in and out of view.
        foreach (Vector3 world in (Vector3[])[t.Position + t.Forward * 10f, new(1f, 0f, 4f), new(-20f, 7f, 30f), new(2f, -3f, 50f)])
        {
            // Screen Z carries the distance along the camera's forward axis, in world units. That
            // depth is what allows the point to be rebuilt from its pixels.
            Vector3 screen = camera.WorldToScreenPoint(world);
            AssertClose(world, camera.ScreenToWorldPoint(screen), 2e-3f, "screen round trip");
            AssertClose(world, camera.ViewportToWorldPoint(camera.WorldToViewportPoint(world)), 2e-3f, "viewport round trip");
            Assert.Equal(Vector3.Dot(world - t.Position, t.Forward), screen.Z, 3);
        }

        // The centre of the viewport looks straight ahead from the near plane.
        Ray centre = camera.ScreenPointToRay(new Vector2(left + viewportWidth * 0.5f, height * 0.5f));
        AssertClose(t.Forward, centre.Direction, 1e-4f, "centre ray");
        AssertClose(t.Position + t.Forward * camera.NearClipPlane, centre.Origin, 1e-4f, "centre ray origin");

        // Corners: at 10 m they sit at the frustum's half sizes, in pixels at the viewport's corners.
        float halfHeight = orthographic ? camera.OrthographicSize : MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * 10f;
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first.
        Matrix4x4 viewProjection = camera.ViewMatrix * camera.ProjectionMatrix;
        foreach ((float x, float y) in (ReadOnlySpan<(float, float)>)[(0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f)])
        {
            Vector3 world = camera.ViewportToWorldPoint(new Vector3(x, y, 10f));
            Vector3 local = t.InverseTransformPoint(world);
            // x · 2 − 1 turns the viewport's 0..1 into −1..1 across the frustum. For the
            // perspective camera the half height at 10 m is tan 25° · 10 ≈ 4.66, for the
            // orthographic one 6 at any depth.
            AssertClose(new Vector3((x * 2f - 1f) * halfHeight * aspect, (y * 2f - 1f) * halfHeight, 10f), local, 1e-3f, "corner in camera space");
            AssertClose(new Vector3(left + x * viewportWidth, y * height, 10f), camera.WorldToScreenPoint(world), 1e-2f, "corner in pixels");

            Vector4 clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
            // Clip space covers the camera's own viewport, so the corners reach ±1 for the
            // half-screen camera too.
            Assert.Equal(x * 2f - 1f, clip.X / clip.W, 4);
            Assert.Equal(y * 2f - 1f, clip.Y / clip.W, 4);

            Ray ray = camera.ViewportPointToRay(new Vector2(x, y));
            Assert.Equal(1f, ray.Direction.Length(), 4);
            // GetPoint takes a distance only because the direction has unit length, as asserted
            // above. The origin differs by corner when the camera is orthographic.
            Vector3 onRay = ray.GetPoint(Vector3.Distance(ray.Origin, world));
            AssertClose(world, onRay, 2e-3f, "corner ray");
        }

        // Depth: the near plane maps to −1, the far plane to +1.
        foreach ((float distance, float ndc) in (ReadOnlySpan<(float, float)>)[(camera.NearClipPlane, -1f), (camera.FarClipPlane, 1f)])
        {
            Vector4 clip = Vector4.Transform(new Vector4(t.Position + t.Forward * distance, 1f), viewProjection);
            Assert.Equal(ndc, clip.Z / clip.W, 3);
        }
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main_camera()
    {
        // This camera has no main-camera tag, so Main must stay null although an enabled camera
        // exists.
        Camera other = new GameObject("Other").AddComponent<Camera>();
        Assert.Null(Camera.Main);

        Camera first = MakeCamera(false, false);
        Camera second = MakeCamera(false, false);
        Assert.Same(first, Camera.Main);

        // Disabling is enough to pass the role to the next tagged camera; the object need not be
        // destroyed.
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        Assert.NotSame(other, Camera.Main);
    }

    private static Camera MakeCamera(bool orthographic, bool rightHalf)
    {
        var go = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        // The off-centre position and the turn about two axes keep swapped axes or a missing
        // translation from cancelling out.
        go.Transform.Position = new Vector3(3f, 2f, -5f);
        go.Transform.EulerAngles = new Vector3(20f, 35f, 0f);
        Camera camera = go.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 6f;
        camera.FieldOfView = 50f;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 500f;
        if (rightHalf)
            camera.Rect = new Rect(0.5f, 0f, 0.5f, 1f);
        return camera;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance, string what) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: expected {expected}, got {actual}");
}
