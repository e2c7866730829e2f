using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// A touch on the control form's surface; <see cref="PointerEventData"/> is a copy of the pointer as it was then (the
/// event system's own record moves on before the queued event is delivered).
/// </summary>
public abstract class PlayerTouchEventArgs : GameEventArgs
{
    private PointerEventData? pointerEventData;
    private PointerEventData? snapshot;

    /// <summary>The pointer when the event was fired; none after the record went back to its pool.</summary>
    public PointerEventData? PointerEventData => pointerEventData;

    public override void Clear()
    {
        pointerEventData = null;
    }

    /// <summary>Pooled arguments carrying a copy of <paramref name="pointerEventData"/>.</summary>
    protected static T Create<T>(PointerEventData pointerEventData)
        where T : PlayerTouchEventArgs, new()
    {
        ArgumentNullException.ThrowIfNull(pointerEventData);
        T args = ReferencePool.Acquire<T>();
        args.snapshot ??= new PointerEventData();
        args.snapshot.CopyFrom(pointerEventData);
        args.pointerEventData = args.snapshot;
        return args;
    }
}
