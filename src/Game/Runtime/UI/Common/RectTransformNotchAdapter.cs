using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// On a screen with a notch, stretches its rectangle over the parent and insets the bottom and top to the screen's
/// safe area, once, when the object wakes. Horizontal insets are 0.
/// </summary>
public sealed class RectTransformNotchAdapter : Behaviour
{
    protected override void Awake()
    {
        if (!CommonUtility.ScreenHaveNotch)
            return;
        RectTransform? rectTransform = GameObject.GetComponent<RectTransform>();
        if (rectTransform is null)
            return;
        rectTransform.AnchorMin = Vector2.Zero;
        rectTransform.AnchorMax = Vector2.One;
        float height = rectTransform.Rect.Height;
        float screenHeight = Screen.Height;
        if (screenHeight <= 0f)
            return;
        Rect safeArea = Screen.SafeArea;
        float bottom = safeArea.Y * height / screenHeight;
        float top = -(height / screenHeight) * (screenHeight - safeArea.Height - safeArea.Y);
        rectTransform.OffsetMin = new Vector2(0f, bottom);
        rectTransform.OffsetMax = new Vector2(0f, top);
    }
}
