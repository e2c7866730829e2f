using CrashCourse.Engine.Core;

namespace CrashCourse.Services;

/// <summary>
/// Where realtime components get their clients: a <see cref="LocalRealtimeClient"/> on the shipped settings unless
/// <see cref="ClientFactory"/> says otherwise (a developer scene's own server, a test's fake). Cleared by
/// <see cref="StaticResets"/>. Main thread only.
/// </summary>
public static class RealtimeService
{
    static RealtimeService()
    {
        StaticResets.Register(nameof(RealtimeService), () => ClientFactory = null);
    }

    /// <summary>Makes the clients of <see cref="CreateClient"/>; none means the shipped settings.</summary>
    public static Func<IRealtimeClient>? ClientFactory { get; set; }

    /// <summary>A new, unconnected client. A broken settings file throws, naming the file and field.</summary>
    public static IRealtimeClient CreateClient() =>
        ClientFactory is { } factory ? factory() : new LocalRealtimeClient(RealtimeAppSettings.Load());
}
