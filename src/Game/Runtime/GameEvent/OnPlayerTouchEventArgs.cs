using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>The pointer was dragged on the control form's touch surface.</summary>
public sealed class OnPlayerTouchEventArgs : PlayerTouchEventArgs
{
    public override int Id => GameEventID.OnPlayerTouch;

    public static OnPlayerTouchEventArgs Create(PointerEventData pointerEventData) => Create<OnPlayerTouchEventArgs>(pointerEventData);
}
