using System.Text.Json.Nodes;
using CrashCourse.Engine.Tasks;

namespace CrashCourse.Game;

/// <summary>
/// Sends one analytics event with its parameters to the test server's record endpoint. Nothing in the game calls it.
/// The client key goes only where <see cref="TestServerAddress.MayCarryClientKey"/> allows.
/// </summary>
public static class HttpReport
{
    /// <summary>The record endpoint: the setting's <c>testServerAddress</c> + "/User/record".</summary>
    public static string reportURL => ServerSetting.Instance.TestServerAddress + "/User/record";

    /// <summary>
    /// Fire-and-forget: sends <paramref name="currentEventName"/> and <paramref name="serverJson"/> (the event's
    /// parameters as JSON text, sent as a string). A failure ends the flow as one line of the frame loop's
    /// fire-and-forget handler; nothing is retried.
    /// </summary>
    public static void sendEvent(string currentEventName, string serverJson) => SendEventAsync(currentEventName, serverJson).Forget();

    private static async Task SendEventAsync(string currentEventName, string serverJson)
    {
        ServerSetting setting = ServerSetting.Instance;
        string url = reportURL;
        if (!TestServerAddress.MayCarryClientKey(setting.TestServerAddress, setting.ClientAppKey, Application.IsDevelopmentBuild))
        {
            throw new GameLogicException(
                $"The record report to {setting.TestServerAddress} was not sent: plain HTTP to another machine would carry "
                + "the client key in the clear. Use https or an address on this machine.");
        }
        string deviceId = DeviceIdentifier.Get();
        using HttpInvoker invoker = HttpInvoker.Start(url);
        invoker.AddParameter("msgid", deviceId);
        invoker.AddParameter("msgtype", "record-request");
        invoker.AddParameter("client-platform", "Android");
        invoker.AddParameter("client-app-id", Application.ProductName);
        invoker.AddParameter("client-app-key", setting.ClientAppKey);
        invoker.AddParameter("client-app-version", Application.Version);
        invoker.AddParameter("client-app-kind", "dev");
        invoker.AddParameter("client-app-deviceid", deviceId);
        invoker.AddParameter("record-title", currentEventName);
        invoker.AddParameter("record-content", serverJson);
        JsonObject reply = await invoker.PutAsync();
        HttpInvoker.ReadString(reply, "msgtype");
        HttpInvoker.ReadString(reply, "code");
        HttpInvoker.ReadString(reply, "code-mean");
    }
}
