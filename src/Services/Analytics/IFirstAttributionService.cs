namespace CrashCourse.Services;

/// <summary>The first install-attribution service: initialised with a developer key and the app id, then started.</summary>
public interface IFirstAttributionService
{
    void Init(string? devKey, string appId);

    void Start();

    /// <summary>
    /// Sends one event with its values in order. The list belongs to the caller and may change after the call, so an
    /// implementation that keeps the values copies them.
    /// </summary>
    void SendEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>> eventValues);
}
