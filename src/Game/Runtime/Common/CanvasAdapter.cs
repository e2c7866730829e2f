namespace CrashCourse.Game;

/// <summary>A marker placed on canvases; it has no behaviour of its own.</summary>
public sealed class CanvasAdapter : Behaviour
{
}
