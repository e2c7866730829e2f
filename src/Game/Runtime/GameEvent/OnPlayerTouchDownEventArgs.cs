using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>The pointer went down on the control form's touch surface.</summary>
public sealed class OnPlayerTouchDownEventArgs : PlayerTouchEventArgs
{
    public override int Id => GameEventID.OnPlayerTouchDown;

    public static OnPlayerTouchDownEventArgs Create(PointerEventData pointerEventData) => Create<OnPlayerTouchDownEventArgs>(pointerEventData);
}
