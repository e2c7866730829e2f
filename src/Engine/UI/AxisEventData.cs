using System.Numerics;

namespace CrashCourse.Engine.UI;

/// <summary>
/// A move event: the arrows that went down this frame as a vector (x: right − left, y: up − down, each −1, 0 or 1)
/// and its main direction (horizontal only when |x| &gt; |y|). The event system reuses one instance.
/// </summary>
public sealed class AxisEventData : BaseEventData
{
    public Vector2 MoveVector { get; set; }

    public MoveDirection MoveDir { get; set; } = MoveDirection.None;

    /// <summary>The main direction of <paramref name="vector"/>; <see cref="MoveDirection.None"/> for zero.</summary>
    public static MoveDirection DirectionOf(Vector2 vector)
    {
        if (vector == Vector2.Zero)
            return MoveDirection.None;
        if (MathF.Abs(vector.X) > MathF.Abs(vector.Y))
            return vector.X > 0f ? MoveDirection.Right : MoveDirection.Left;
        return vector.Y > 0f ? MoveDirection.Up : MoveDirection.Down;
    }
}
