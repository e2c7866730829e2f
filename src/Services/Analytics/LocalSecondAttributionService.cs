/*
 * Records the second attribution service's start configuration and its tracked events as JSON
 * lines. Both methods reject null first, then let JsonLineFile.Append run a static lambda that
 * writes the object's members. The start record has a "call" member and an event record has
 * "token".
 */
using System.Text.Json;

namespace CrashCourse.Services;

/// <summary>
/// Sends nothing: appends every call to "analytics/attribution-2.jsonl" in the data folder. The app token is
/// recorded only as "set" or "empty".
/// </summary>
public sealed class LocalSecondAttributionService : ISecondAttributionService
{
    public const string FileName = "attribution-2.jsonl";

    private readonly JsonLineFile file = new(FileName);

    public string FilePath => file.FilePath;

    public void Start(SecondAttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        file.Append(config, static (line, started) =>
        {
            line.WriteString("call", "start");
            line.WriteString("appToken", JsonLineFile.Presence(started.AppToken));
            // Only Production gives "production"; any other value is recorded as "sandbox".
            line.WriteString("environment", started.Environment == SecondAttributionEnvironment.Production ? "production" : "sandbox");
            // The enum member's name in lower case, so Info becomes "info".
            line.WriteString("logLevel", started.LogLevel.ToString().ToLowerInvariant());
            line.WriteBoolean("allowSuppressLogLevel", started.AllowSuppressLogLevel);
        });
    }

    public void TrackEvent(SecondAttributionEvent attributionEvent)
    {
        ArgumentNullException.ThrowIfNull(attributionEvent);
        file.Append(attributionEvent, static (line, tracked) =>
        {
            line.WriteString("token", tracked.EventToken);
            JsonLineFile.WriteParameters(line, "callbackParameters", tracked.CallbackParameters);
        });
    }
}
