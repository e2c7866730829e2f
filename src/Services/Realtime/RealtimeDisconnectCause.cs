namespace CrashCourse.Services;

/// <summary>Why a realtime connection ended.</summary>
public enum RealtimeDisconnectCause
{
    /// <summary>The service could not be reached (no server, unknown host, no answer).</summary>
    ConnectionFailed,

    /// <summary>The service refused the connection (wrong application id).</summary>
    Refused,

    /// <summary>Nothing arrived from the service for too long.</summary>
    Timeout,

    /// <summary>The service closed the connection.</summary>
    ServerClosed,

    /// <summary>This client disconnected.</summary>
    ClientDisconnected,
}
