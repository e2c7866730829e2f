namespace CrashCourse.Game;

public sealed partial class Balloon
{
    /// <summary>Which way along its root's own x axis a balloon drifts.</summary>
    public enum Direction
    {
        /// <summary>Along −x.</summary>
        Left = 0,

        /// <summary>Along +x.</summary>
        Right = 1,
    }
}
