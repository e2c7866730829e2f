namespace CrashCourse.Game;

public sealed partial class ScrollListEnhancement
{
    public enum Layout
    {
        /// <summary>One column, index 0 at the top.</summary>
        ListTopDown = 0,
    }
}
