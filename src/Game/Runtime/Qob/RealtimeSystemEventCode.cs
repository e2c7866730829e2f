namespace CrashCourse.Game.Qob;

/// <summary>The event codes of the latency test's room. Only <see cref="say_hello"/> and <see cref="report_delay"/> are acted on.</summary>
public enum RealtimeSystemEventCode : byte
{
    login = 1,

    /// <summary>Sent on joining the room; its echo measures the delay. Content [0 as int].</summary>
    say_hello = 2,

    /// <summary>The measured delay. Content [seconds as float].</summary>
    report_delay = 3,

    report_behaviour = 4,
}
