using System.Text.Json;
using CrashCourse.Engine.Assets;

namespace CrashCourse.Game;

/// <summary>
/// Where the server diagnostics send their requests, and the client key the record report carries
/// ("Setting/ServerSetting.asset", loaded on first use). The shipped file points at this machine and holds no key.
/// Errors name the field, never the key's value. Read-only after load.
/// </summary>
public sealed class ServerSetting : SettingsAsset
{
    internal const string AssetPath = "Setting/ServerSetting.asset";

    /// <summary>The key's length, in lower-case ASCII letters and digits.</summary>
    public const int ClientAppKeyLength = 14;

    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static ServerSetting? instance;

    // The base of "/User/delay", "/User/delayAck" and "/User/record": an absolute http or https address with no
    // path (a trailing "/" is dropped), user information, query or fragment.
    private string testServerAddress = "http://127.0.0.1:8089";

    // Empty (no key is sent) or 14 of [a-z0-9].
    private string clientAppKey = "";

    static ServerSetting()
    {
        StaticResets.Register(nameof(ServerSetting), static () => instance = null);
    }

    /// <summary>
    /// The shipped record, read from its file on the first call; a missing or invalid file throws a
    /// <see cref="GameLogicException"/> naming it and the field (and the next call tries again). Tests set their own.
    /// </summary>
    public static ServerSetting Instance
    {
        get => instance ??= Load();
        set => instance = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The server's base address without a trailing "/", e.g. "http://127.0.0.1:8089".</summary>
    public string TestServerAddress => testServerAddress;

    /// <summary>The client application key; empty when none is set.</summary>
    public string ClientAppKey => clientAppKey;

    /// <summary>A record with the given values, checked as a file's would be (tests).</summary>
    internal static ServerSetting Create(string testServerAddress, string clientAppKey)
    {
        var setting = new ServerSetting { testServerAddress = testServerAddress, clientAppKey = clientAppKey };
        var errors = new List<string>();
        setting.Validate(errors);
        if (errors.Count > 0)
            throw new GameLogicException("ServerSetting: " + string.Join("; ", errors));
        return setting;
    }

    protected override void Validate(List<string> errors)
    {
        string? address = CheckAddress(testServerAddress, out string reason);
        if (address is null)
            errors.Add($"{nameof(testServerAddress)}: {reason}");
        else
            testServerAddress = address;
        if (clientAppKey is null || !IsKey(clientAppKey))
        {
            errors.Add($"{nameof(clientAppKey)}: must be empty or {ClientAppKeyLength} lower-case letters and digits "
                + $"(it has {clientAppKey?.Length ?? 0} characters)");
        }
    }

    /// <summary>The address without its trailing "/", or none with the reason it is refused.</summary>
    private static string? CheckAddress(string? text, out string reason)
    {
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text, UriKind.Absolute, out Uri? uri))
        {
            reason = $"'{text}' is not an absolute address";
            return null;
        }
        if (uri.UserInfo.Length > 0)
        {
            // The user information may be a password: the address is not repeated.
            reason = "the address must not hold user information";
            return null;
        }
        string shown = $"'{text}'";
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            reason = $"{shown} is not an http or https address";
        else if (uri.Query.Length > 0 || uri.Fragment.Length > 0 || text.Contains('?') || text.Contains('#'))
            reason = $"{shown} must not hold a query or fragment";
        else if (uri.AbsolutePath != "/")
            reason = $"{shown} must have no path: the requests add theirs";
        else
            reason = "";
        return reason.Length == 0 ? uri.GetLeftPart(UriPartial.Authority) : null;
    }

    private static bool IsKey(string key)
    {
        if (key.Length == 0)
            return true;
        if (key.Length != ClientAppKeyLength)
            return false;
        foreach (char c in key)
        {
            if (!char.IsAsciiLetterLower(c) && !char.IsAsciiDigit(c))
                return false;
        }
        return true;
    }

    private static ServerSetting Load()
    {
        try
        {
            return AssetDatabase.Load<ServerSetting>(AssetPath);
        }
        catch (AssetLoadException e)
        {
            // Not chained: the inner message may quote the key.
            throw new GameLogicException(WithoutKey(e.Message));
        }
    }

    // A value that does not bind (a bare number, say) is quoted in the loader's message: take the key's text out.
    private static string WithoutKey(string message)
    {
        try
        {
            ReadOnlyMemory<byte> bytes = File.ReadAllBytes(AssetDatabase.GetFullPath(AssetPath));
            if (bytes.Span.StartsWith(System.Text.Encoding.UTF8.Preamble))
                bytes = bytes[3..];
            using JsonDocument document = JsonDocument.Parse(bytes, ReadOptions);
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty(nameof(clientAppKey), out JsonElement key))
            {
                string raw = key.ValueKind == JsonValueKind.String ? key.GetString() ?? "" : key.GetRawText();
                if (raw.Length > 0)
                    message = message.Replace(raw, "(hidden)", StringComparison.Ordinal);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Unreadable JSON quotes no value.
        }
        return message;
    }
}
