using System.Text.Json;
using System.Text.Json.Nodes;
using CrashCourse.Services;

namespace CrashCourse.Game;

/// <summary>
/// One JSON PUT request, taken from the reference pool by <see cref="Start"/> and given back by <see cref="Dispose"/>:
/// <c>Start</c>, one or more <c>AddParameter</c>, await <see cref="PutAsync"/>, then dispose once, in every case
/// (a <c>using</c> scope). Sent through <see cref="ServiceRegistry.Http"/>. Main thread only.
/// </summary>
public sealed class HttpInvoker : IReference, IDisposable
{
    private string? url;
    private JsonObject? parameterJObject;

    // Set by Dispose and cleared by Start, so a second Dispose of the same use gives nothing back twice.
    private bool released = true;

    /// <summary>The full request address; none once released.</summary>
    public string? Url => url;

    /// <summary>The request body, keys in the order added; none once released.</summary>
    public JsonObject? ParameterJObject => parameterJObject;

    /// <summary>A pooled request to <paramref name="requestUrl"/> with an empty body.</summary>
    public static HttpInvoker Start(string requestUrl)
    {
        ArgumentException.ThrowIfNullOrEmpty(requestUrl);
        var invoker = ReferencePool.Acquire<HttpInvoker>();
        invoker.released = false;
        invoker.url = requestUrl;
        invoker.parameterJObject = new JsonObject();
        return invoker;
    }

    /// <summary>
    /// Merges the public fields and properties of <paramref name="parameterObject"/>, in declaration order, into the
    /// body: a new key goes at the end, a key already there takes the new value in its place.
    /// </summary>
    public void AddParameter(object parameterObject)
    {
        JsonObject body = Body();
        JsonObject members = JsonBody.FromMembers(parameterObject);
        foreach (KeyValuePair<string, JsonNode?> member in members.ToArray())
        {
            members.Remove(member.Key);
            body[member.Key] = member.Value;
        }
    }

    /// <summary>Adds one key at the end of the body; a key already there is an error.</summary>
    public void AddParameter(string key, JsonNode? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        JsonObject body = Body();
        if (body.ContainsKey(key))
            throw new ArgumentException($"The request to {Shown(url!)} already has the key \"{key}\".", nameof(key));
        body.Add(key, value);
    }

    /// <summary>
    /// Sends the body as indented JSON and completes with the reply, which must be a JSON object. A network error,
    /// a time-out, a status outside 200–299 or another reply faults the task. The invoker stays taken: dispose it.
    /// </summary>
    public async Task<JsonObject> PutAsync()
    {
        string requestUrl = url ?? throw new InvalidOperationException("PutAsync was called on an HttpInvoker that was given back to the pool.");
        string text = Body().ToJsonString(JsonBody.Options);
        string reply = await ServiceRegistry.Http.PutAsync(requestUrl, text);
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(reply);
        }
        catch (JsonException e)
        {
            throw new JsonException($"The reply to PUT {Shown(requestUrl)} is not JSON: {e.Message}", e);
        }
        return node as JsonObject
            ?? throw new JsonException($"The reply to PUT {Shown(requestUrl)} is {Describe(node)}, not a JSON object.");
    }

    /// <summary>
    /// The reply's <paramref name="key"/> as a string: a string as it is, a number or a boolean as its JSON text.
    /// A missing key, null, an object or an array is an error naming the key.
    /// </summary>
    public static string ReadString(JsonObject reply, string key)
    {
        ArgumentNullException.ThrowIfNull(reply);
        if (!reply.TryGetPropertyValue(key, out JsonNode? node))
            throw new JsonException($"The reply has no \"{key}\".");
        return node?.GetValueKind() switch
        {
            JsonValueKind.String => node.GetValue<string>(),
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => node.ToJsonString(),
            _ => throw new JsonException($"The reply's \"{key}\" is {Describe(node)}, not a string, number or boolean."),
        };
    }

    /// <summary>Gives the invoker back to the pool; a second call for the same use does nothing.</summary>
    public void Dispose()
    {
        if (released)
            return;
        released = true;
        ReferencePool.Release(this);
    }

    /// <summary>The pool's clear step: forgets the address and the body.</summary>
    public void Clear()
    {
        url = null;
        parameterJObject = null;
    }

    private JsonObject Body() =>
        parameterJObject ?? throw new InvalidOperationException("This HttpInvoker was given back to the pool; take a new one with HttpInvoker.Start.");

    // The address without user information, query or fragment: what an error may show.
    private static string Shown(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out Uri? uri)
            ? uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped)
            : "(an invalid address)";

    private static string Describe(JsonNode? node) => node?.GetValueKind() switch
    {
        null or JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        _ => "a boolean",
    };
}
