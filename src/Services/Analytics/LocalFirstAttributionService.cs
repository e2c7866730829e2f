/*
 * Records install-attribution calls as JSON lines on disk. Each method passes its arguments to one
 * shared JsonLineFile, whose Append opens the object, runs the static lambda to fill it and ends
 * the line. Lifecycle records carry a "call" member, while event records carry "event" and
 * "parameters".
 */
using System.Text.Json;

namespace CrashCourse.Services;

/// <summary>
/// Sends nothing: appends every call to "analytics/attribution-1.jsonl" in the data folder. The developer key is
/// recorded only as "set" or "empty".
/// </summary>
public sealed class LocalFirstAttributionService : IFirstAttributionService
{
    public const string FileName = "attribution-1.jsonl";

    private readonly JsonLineFile file = new(FileName);

    public string FilePath => file.FilePath;

    public void Init(string? devKey, string appId) =>
        file.Append((devKey, appId), static (line, call) =>
        {
            line.WriteString("call", "init");
            line.WriteString("devKey", JsonLineFile.Presence(call.devKey));
            line.WriteString("appId", call.appId);
        });

    public void Start() => file.Append(0, static (line, _) => line.WriteString("call", "start"));

    public void SendEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>> eventValues)
    {
        // Thrown before Append, which would catch an ArgumentException and only log it.
        ArgumentNullException.ThrowIfNull(eventValues);
        // The list is written out before Append returns, so no copy is needed.
        file.Append((eventName, eventValues), static (line, sent) =>
        {
            line.WriteString("event", sent.eventName);
            JsonLineFile.WriteParameters(line, "parameters", sent.eventValues);
        });
    }
}
