using CrashCourse.Engine.Assets;

namespace CrashCourse.Services;

/// <summary>
/// Where realtime clients connect ("Setting/RealtimeAppSettings.asset"): the application id, which the room server
/// takes as its connection key, and the server's host and port. Checked at load; read-only afterwards.
/// </summary>
public sealed class RealtimeAppSettings : SettingsAsset
{
    public const string AssetPath = "Setting/RealtimeAppSettings.asset";

    /// <summary>The longest application id, in UTF-8 bytes.</summary>
    public const int MaxAppIdBytes = 64;

    private string appId = "";
    private string serverHost = "127.0.0.1";
    private int serverPort = 47321;

    public RealtimeAppSettings(string appId, string serverHost, int serverPort)
    {
        this.appId = appId;
        this.serverHost = serverHost;
        this.serverPort = serverPort;
        var errors = new List<string>();
        Validate(errors);
        if (errors.Count > 0)
            throw new ArgumentException("Realtime settings: " + string.Join("; ", errors));
    }

    private RealtimeAppSettings()
    {
    }

    public string AppId => appId;

    public string ServerHost => serverHost;

    public int ServerPort => serverPort;

    /// <summary>Loads the shipped record; throws <see cref="AssetLoadException"/> naming the file and field.</summary>
    public static RealtimeAppSettings Load() => AssetDatabase.Load<RealtimeAppSettings>(AssetPath);

    /// <summary>The same settings with another server port.</summary>
    public RealtimeAppSettings WithServerPort(int port) => new(appId, serverHost, port);

    protected override void Validate(List<string> errors)
    {
        if (string.IsNullOrEmpty(appId) || System.Text.Encoding.UTF8.GetByteCount(appId) > MaxAppIdBytes || HasControlCharacter(appId))
            errors.Add($"appId: must be 1 to {MaxAppIdBytes} bytes of printable text");
        if (string.IsNullOrEmpty(serverHost) || Uri.CheckHostName(serverHost) == UriHostNameType.Unknown)
            errors.Add($"serverHost: '{serverHost}' is not a host name or IP address");
        if (serverPort is < 1 or > 65535)
            errors.Add($"serverPort: {serverPort} is outside 1..65535");
    }

    private static bool HasControlCharacter(string text)
    {
        foreach (char c in text)
        {
            if (char.IsControl(c))
                return true;
        }
        return false;
    }
}
