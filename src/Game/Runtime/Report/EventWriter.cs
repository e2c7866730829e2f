using CrashCourse.Services;

namespace CrashCourse.Game;

/// <summary>
/// Writes one analytics event at a time: <see cref="StartWrite"/>, the event's own parameters, then
/// <see cref="FlushEvent"/>, which hands it to the first attribution service, the social SDK (when initialised) and
/// the second attribution service. Every value is text; a value too long for a service is replaced for that service
/// only. Main thread only.
/// </summary>
public sealed class EventWriter
{
    /// <summary>What a service gets in place of a value longer than its limit.</summary>
    public const string ValueTooLongText = "value string is too long!";

    /// <summary>Longest value the first (and second) attribution service gets, in UTF-16 code units.</summary>
    public const int FirstAttributionValueMaxLength = 1000;

    /// <summary>Longest value the social SDK gets, in UTF-16 code units.</summary>
    public const int SocialValueMaxLength = 100;

    internal const string NoGameDataMessage = "ReportEventSystem 需要 GameDataSystem";
    private const string noLevelTableMessage = "The player record names no level table (LevelTableName is chosen at the first launch).";
    private const string noEventNameMessage = "无法发送事件,没有设置事件名称";

    private readonly OrderedDictionary<string, string> firstAttributionValues = new();
    private readonly OrderedDictionary<string, object> socialValues = new();
    private string? currentEventName;

    /// <summary>The platform's device identifier (nothing reads it here: the default parameter asks the platform).</summary>
    public static string DeviceUniqueIdentifier => DeviceIdentifier.Get();

    /// <summary>The parameters the attribution services get for the current (or last flushed) event, in order.</summary>
    internal OrderedDictionary<string, string> FirstAttributionValues => firstAttributionValues;

    /// <summary>The parameters the social SDK gets for the current (or last flushed) event, in order.</summary>
    internal OrderedDictionary<string, object> SocialValues => socialValues;

    internal string? CurrentEventName => currentEventName;

    /// <summary>Value text by the analytics rules: float and double as "0.0#" with a point, integers plain, booleans "True"/"False".</summary>
    public static string FormatValue<T>(T value) => value switch
    {
        null => throw new ArgumentNullException(nameof(value), "An analytics value is missing."),
        float number => number.ToString("0.0#", CultureInfo.InvariantCulture),
        double number => number.ToString("0.0#", CultureInfo.InvariantCulture),
        string text => text,
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? throw new ArgumentException($"An analytics value of type {typeof(T).Name} has no text.", nameof(value)),
    };

    /// <summary>Empties both maps, adds the 17 default parameters, then makes <paramref name="eventName"/> the current event.</summary>
    /// <exception cref="GameLogicException">No save data system is registered; nothing is added.</exception>
    public void StartWrite(string eventName)
    {
        firstAttributionValues.Clear();
        socialValues.Clear();
        AddDefaultEventValue();
        currentEventName = eventName;
    }

    /// <summary>Adds <paramref name="value"/> under <paramref name="key"/> to both maps; too long a value is replaced per service.</summary>
    /// <exception cref="ArgumentException">The key is already in this event, or the key or value is missing.</exception>
    public void AddParameter(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (value is null)
            throw new ArgumentNullException(nameof(value), $"The analytics parameter '{key}' has no value.");
        if (firstAttributionValues.ContainsKey(key) || socialValues.ContainsKey(key))
            throw new ArgumentException($"The analytics parameter '{key}' is already in this event.", nameof(key));
        firstAttributionValues.Add(key, value.Length > FirstAttributionValueMaxLength ? ValueTooLongText : value);
        socialValues.Add(key, value.Length > SocialValueMaxLength ? ValueTooLongText : value);
    }

    /// <summary>Formats <paramref name="value"/> (<see cref="FormatValue{T}"/>) and adds it as text.</summary>
    public void AddParameter<T>(string key, T value) => AddParameter(key, FormatValue(value));

    /// <summary>Adds the 17 default parameters, from the player record and the platform.</summary>
    /// <exception cref="GameLogicException">No save data system is registered.</exception>
    public void AddDefaultEventValue()
    {
        GameDataSystem data = GameDataSystem.Get() ?? throw new GameLogicException(NoGameDataMessage);
        AddParameter("version", Application.Version);
        AddParameter("device_id", DeviceIdentifier.Get());
        AddParameter("total_gamelength", data.TotalGameTime);
        AddParameter("total_logintimes", data.GameLaunchTimes);
        AddParameter("level", data.CurrentMapLevel);
        AddParameter("games", data.SingleGamePlayedCount);
        AddParameter("table", data.LevelTableName ?? throw new GameLogicException(noLevelTableMessage));
        AddParameter("level_gametimes", data.LevelGameTimes);
        AddParameter("car_id", data.CurrentCarId);
        AddParameter("engine_level", data.EngineLevel);
        AddParameter("boost_level", data.BoostLevel);
        AddParameter("bonus_level", data.BonusLevel);
        AddParameter("engine", data.CurrentEnginePartLevel);
        AddParameter("turbo", data.CurrentTurboPartLevel);
        AddParameter("wheel", data.CurrentWheelPartLevel);
        AddParameter("coin", data.CoinCount);
        AddParameter("sum_coin", data.SumCount);
    }

    /// <summary>
    /// Sends the current event to the three services and clears the current event. The maps keep its parameters
    /// until the next <see cref="StartWrite"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">No event is being written; nothing is sent.</exception>
    public void FlushEvent()
    {
        string? eventName = currentEventName;
        if (string.IsNullOrEmpty(eventName))
            throw new InvalidOperationException(noEventNameMessage);

        string eventToken = EventToken(eventName);

        ServiceRegistry.FirstAttribution.SendEvent(eventName, firstAttributionValues);

        ISocialService social = ServiceRegistry.Social;
        if (social.IsInitialized)
            social.LogAppEvent(eventName, null, socialValues);

        var attributionEvent = new SecondAttributionEvent(eventToken);
        foreach (KeyValuePair<string, string> pair in firstAttributionValues)
            attributionEvent.AddCallbackParameter(pair.Key, pair.Value);
        ServiceRegistry.SecondAttribution.TrackEvent(attributionEvent);

        currentEventName = null;
    }

    /// <summary>The second attribution service's token of the event; an empty table token falls back to the name.</summary>
    private static string EventToken(string eventName)
    {
        string token = ReportEventAdjustTable.GetEventToken(eventName);
        if (!string.IsNullOrEmpty(token))
            return token;
        Log.Warning($"ReportEventAdjust: the row '{eventName}' has no EventTokenAndroid; the event name is sent as its token.");
        return eventName;
    }
}
