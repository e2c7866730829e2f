using CrashCourse.Engine.Tweening;
using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>One pooled floating text of the garage form.</summary>
public sealed class DynamicText : StaticUIElement
{
    internal RectTransform? rect = null;
    internal Text? text = null;
    internal float duration = 0.5f;

    [NonSerialized]
    internal Sequence? moveSequnce;
}
