using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// The pointer was released from the control form's touch surface; <see cref="PointerEventData"/> is a copy of the pointer
/// as it was then (the event system's own record moves on before the queued event is delivered).
/// </summary>
public sealed class OnPlayerTouchUpEventArgs : GameEventArgs
{
    private PointerEventData? pointerEventData;
    private PointerEventData? snapshot;

    public override int Id => GameEventID.OnPlayerTouchUp;

    /// <summary>The pointer when the event was fired; none after the record went back to its pool.</summary>
    public PointerEventData? PointerEventData => pointerEventData;

    public static OnPlayerTouchUpEventArgs Create(PointerEventData pointerEventData)
    {
        ArgumentNullException.ThrowIfNull(pointerEventData);
        OnPlayerTouchUpEventArgs args = ReferencePool.Acquire<OnPlayerTouchUpEventArgs>();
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
