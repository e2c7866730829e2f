using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>The garage form's tutorial overlay: masks, the hand and its text.</summary>
public sealed class MergeGuidePanel : StaticUIElement
{
    internal Image? fullBgMask = null;
    internal Image? bottomBgMask = null;
    internal RectTransform? guidePoint = null;
    internal RectTransform? handImage = null;
    internal RectTransform? handRect = null;
    internal Text? guideText = null;
}
