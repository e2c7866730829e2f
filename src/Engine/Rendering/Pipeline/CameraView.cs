using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// How one camera is drawn into a target: row-vector matrices in engine space (left-handed view, projection to GL
/// clip space with depth −1..1, see <see cref="Camera.GetProjectionMatrix"/>), the eye position and the target size
/// in pixels. <see cref="Camera"/> is none in the screen stage.
/// </summary>
public readonly record struct CameraView(
    Camera? Camera,
    Matrix4x4 View,
    Matrix4x4 Projection,
    Matrix4x4 ViewProjection,
    Vector3 Position,
    int Width,
    int Height)
{
    public static CameraView For(Camera camera, int width, int height) => For(camera, camera.ViewCamera, width, height);

    /// <summary>
    /// <paramref name="camera"/> drawn with the pose and lens of <paramref name="viewCamera"/> (an overlay drawn in
    /// the stack of the base camera it follows).
    /// </summary>
    public static CameraView For(Camera camera, Camera viewCamera, int width, int height)
    {
        Matrix4x4 view = viewCamera.ViewMatrix;
        Matrix4x4 projection = viewCamera.GetProjectionMatrix(height <= 0 ? 1f : (float)width / height);
        return new CameraView(camera, view, projection, view * projection, viewCamera.Transform.Position, width, height);
    }

    /// <summary>Screen pixels (origin bottom-left, z ignored) for the screen stage.</summary>
    public static CameraView ForScreen(int width, int height)
    {
        var projection = Matrix4x4.CreateOrthographicOffCenter(0f, Math.Max(width, 1), 0f, Math.Max(height, 1), -1f, 1f);
        return new CameraView(null, Matrix4x4.Identity, projection, projection, Vector3.Zero, width, height);
    }
}
