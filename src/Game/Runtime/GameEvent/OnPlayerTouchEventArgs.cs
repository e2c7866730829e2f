using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// The pointer was dragged on the control form's touch surface; <see cref="PointerEventData"/> is a copy of the pointer
/// as it was then (the event system's own record moves on before the queued event is delivered).
/// </summary>
public sealed class OnPlayerTouchEventArgs : GameEventArgs
{
    private PointerEventData? pointerEventData;
    private PointerEventData? snapshot;

    public override int Id => GameEventID.OnPlayerTouch;

    /// <summary>The pointer when the event was fired; none after the record went back to its pool.</summary>
    public PointerEventData? PointerEventData => pointerEventData;

    public static OnPlayerTouchEventArgs Create(PointerEventData pointerEventData)
    {
        ArgumentNullException.ThrowIfNull(pointerEventData);
        OnPlayerTouchEventArgs args = ReferencePool.Acquire<OnPlayerTouchEventArgs>();
        args.snapshot ??= new PointerEventData();
        args.snapshot.CopyFrom(pointerEventData);
        args.pointerEventData = args.snapshot;
        return args;
    }

    public override void Clear()
    {
        pointerEventData = null;
    }
}
