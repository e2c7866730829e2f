using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.UI;

/// <summary>
/// Clips the graphics on its object and below to its rectangle (drawn as a scissor of the rectangle's screen
/// bounds) and keeps touches outside it from reaching them.
/// </summary>
public sealed class RectMask2D : Behaviour
{
    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"The mask '{GameObject.Path}' has no RectTransform.");
}
