namespace CrashCourse.Game.Qob;

/// <summary>
/// Measures the room service's delay from <see cref="MsgSystem"/> messages: on joining the room it notes the game
/// time and raises <see cref="RealtimeSystemEventCode.say_hello"/>; each say_hello that comes back (its own, or a
/// later player's) is answered with <see cref="RealtimeSystemEventCode.report_delay"/> carrying the scaled game
/// seconds since this player's join, which is also logged ("delay : " and the seconds). Registers on its first
/// activation when a bus exists, and removes itself when destroyed.
/// </summary>
public sealed class RealtimeReportDelay : Behaviour
{
    private readonly Action<object?[]> onRealtimeJoinRoom;
    private readonly Action<object?[]> onRealtimeEvent;

    /// <summary>Scaled game seconds since start-up when the room was joined.</summary>
    public float delay_start;

    public RealtimeReportDelay()
    {
        onRealtimeJoinRoom = OnRealtimeJoinRoom;
        onRealtimeEvent = OnRealtimeEvent;
    }

    public void OnRealtimeJoinRoom(object?[] objs)
    {
        delay_start = (float)Time.TimeSinceStart;
        Raise(RealtimeSystemEventCode.say_hello, new object?[] { 0 });
    }

    /// <summary>Acts only on a say_hello: the first element must be the code as a byte, anything else is ignored.</summary>
    public void OnRealtimeEvent(object?[] objs)
    {
        if (objs is not { Length: > 0 } || objs[0] is not byte code || code != (byte)RealtimeSystemEventCode.say_hello)
            return;
        float d = (float)Time.TimeSinceStart - delay_start;
        Raise(RealtimeSystemEventCode.report_delay, new object?[] { d });
        Log.Info("delay : " + d.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Start()
    {
        if (MsgSystem.instance is not { } bus)
            return;
        bus.RegistMsgAction(RealtimeSystem.JoinRoomMsgName, onRealtimeJoinRoom);
        bus.RegistMsgAction(RealtimeSystem.EventMsgName, onRealtimeEvent);
    }

    protected override void OnDestroy()
    {
        if (MsgSystem.instance is not { } bus)
            return;
        bus.RemoveMsgAction(RealtimeSystem.JoinRoomMsgName, onRealtimeJoinRoom);
        bus.RemoveMsgAction(RealtimeSystem.EventMsgName, onRealtimeEvent);
    }

    private static void Raise(RealtimeSystemEventCode code, object?[] content)
    {
        if (RealtimeSystem.instance is { } realtime)
            realtime.RaiseEvent((byte)code, content);
        else
            Log.Warning($"Realtime event {code} not raised: no RealtimeSystem.");
    }
}
