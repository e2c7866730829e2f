using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// Fires <see cref="OnClick"/> after <c>validClickTimes</c> taps, each within <c>validClickInterval</c> seconds of
/// unscaled time of the one before. A late tap ends the series without starting a new one.
/// </summary>
public sealed class MultiClickInvoker : Behaviour, IPointerClickHandler
{
    private readonly UIEvent onClick = new();
    private int validClickTimes = 2;
    private float validClickInterval = 1f;
    private int clickCount;
    private float lastClickTime;

    /// <summary>The listeners the completed series calls.</summary>
    public UIEvent OnClick => onClick;

    public void OnPointerClick(PointerEventData eventData)
    {
        float now = (float)Time.UnscaledTime;
        if (clickCount != 0)
        {
            if (now - lastClickTime <= validClickInterval)
            {
                clickCount++;
                if (clickCount == validClickTimes)
                {
                    clickCount = 0;
                    onClick.Invoke();
                }
            }
            else
            {
                clickCount = 0;
            }
        }
        else
        {
            clickCount = 1;
        }
        lastClickTime = now;
    }
}
