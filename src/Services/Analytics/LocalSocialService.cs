/*
 * Records the social SDK's calls as JSON lines and keeps the initialised flag. Init and
 * LogAppEvent both write through one JsonLineFile; logging does not check the flag, so events are
 * recorded before Init too.
 */
using System.Text.Json;

namespace CrashCourse.Services;

/// <summary>
/// Sends nothing: appends every call to "analytics/social.jsonl" in the data folder. <see cref="Init"/> completes
/// inside the call (the completion callback runs before it returns).
/// </summary>
public sealed class LocalSocialService : ISocialService
{
    public const string FileName = "social.jsonl";

    private readonly JsonLineFile file = new(FileName);

    public string FilePath => file.FilePath;

    public bool IsInitialized { get; private set; }

    public void Init(Action? onInitComplete)
    {
        file.Append(0, static (line, _) => line.WriteString("call", "init"));
        // Set before the callback runs, so a callback that reads IsInitialized sees true.
        IsInitialized = true;
        onInitComplete?.Invoke();
    }

    public void LogAppEvent(string logEvent, float? valueToSum, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        file.Append((logEvent, valueToSum, parameters), static (line, sent) =>
        {
            line.WriteString("event", sent.logEvent);
            line.WritePropertyName("valueToSum");
            // No value is written as JSON null, and a non-finite one as text such as "NaN".
            JsonLineFile.WriteValue(line, sent.valueToSum);
            // The values are objects, so each goes through WriteValue, which keeps numbers and
            // booleans as JSON values.
            line.WriteStartObject("parameters");
            for (int i = 0; i < sent.parameters.Count; i++)
            {
                line.WritePropertyName(sent.parameters[i].Key);
                JsonLineFile.WriteValue(line, sent.parameters[i].Value);
            }
            line.WriteEndObject();
        });
    }
}
