using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>The garage form's floating messages: a pool of rising, fading texts.</summary>
public sealed class MergeTextPanel : StaticUIElement
{
    internal DynamicText? textTemplate = null;
    internal RectTransform? rectTransform = null;

    [NonSerialized]
    internal List<DynamicText> textList = new();
}
