using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>The pointer was released from the control form's touch surface.</summary>
public sealed class OnPlayerTouchUpEventArgs : PlayerTouchEventArgs
{
    public override int Id => GameEventID.OnPlayerTouchUp;

    public static OnPlayerTouchUpEventArgs Create(PointerEventData pointerEventData) => Create<OnPlayerTouchUpEventArgs>(pointerEventData);
}
