namespace CrashCourse.Services;

/// <summary>The social SDK's app-event log.</summary>
public interface ISocialService
{
    /// <summary>True once <see cref="Init"/> has completed.</summary>
    bool IsInitialized { get; }

    /// <summary>Initialises the SDK; <paramref name="onInitComplete"/> runs on the main thread when it is ready.</summary>
    void Init(Action? onInitComplete);

    /// <summary>
    /// Logs one app event with its parameters in order. The list belongs to the caller and may change after the
    /// call.
    /// </summary>
    void LogAppEvent(string logEvent, float? valueToSum, IReadOnlyList<KeyValuePair<string, object>> parameters);
}
