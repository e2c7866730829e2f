using System.Numerics;

namespace CrashCourse.Engine.Rendering;

/// <summary>The viewer effects turn towards: the camera being drawn, or the screen itself in the UI stage.</summary>
internal static class EffectView
{
    public static void Axes(RenderContext context, out Vector3 right, out Vector3 up, out Vector3 position, out Quaternion rotation)
    {
        if (context.IsScreenSpace)
        {
            right = Vector3.UnitX;
            up = Vector3.UnitY;
            position = new Vector3(0f, 0f, -1e6f);
            rotation = Quaternion.Identity;
            return;
        }
        Core.Transform view = context.Camera.Transform;
        right = view.Right;
        up = view.Up;
        position = view.Position;
        rotation = view.Rotation;
    }
}
