namespace CrashCourse.Services;

/// <summary>One event of the second attribution service: its token and its callback parameters, in the order added.</summary>
public sealed class SecondAttributionEvent
{
    private readonly List<KeyValuePair<string, string>> callbackParameters = new();

    public SecondAttributionEvent(string eventToken)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventToken);
        EventToken = eventToken;
    }

    public string EventToken { get; }

    public IReadOnlyList<KeyValuePair<string, string>> CallbackParameters => callbackParameters;

    public void AddCallbackParameter(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        callbackParameters.Add(new KeyValuePair<string, string>(key, value));
    }
}
