using System.Diagnostics;
using System.Text.Json.Nodes;
using CrashCourse.Engine.Tasks;

namespace CrashCourse.Game;

/// <summary>
/// The test server's round trip: each time it is added it times one request to "/User/delay" and reports the
/// measured delay to "/User/delayAck". Nothing in the game registers it. A failure ends the flow before the next
/// request, as one line of the frame loop's fire-and-forget handler; nothing is retried.
/// </summary>
public sealed class ServerTestSystem : SystemBase
{
    public override int ID => SystemID.ServerTestSystem;

    public static ServerTestSystem? Get() => SystemEntry.GetSystem(SystemID.ServerTestSystem) as ServerTestSystem;

    /// <summary>Starts <see cref="ServerTestAsync"/> without waiting for it.</summary>
    public override void OnAdd() => ServerTestAsync().Forget();

    /// <summary>
    /// The two requests. The delay is the stopwatch's whole milliseconds from before the first request was built to
    /// its parsed reply, so it covers building, the round trip and parsing (and the wait for the next frame's pump).
    /// </summary>
    public async Task ServerTestAsync()
    {
        string address = ServerSetting.Instance.TestServerAddress;
        var stopwatch = Stopwatch.StartNew();
        string msgid;
        using (HttpInvoker invoker = HttpInvoker.Start(address + "/User/delay"))
        {
            invoker.AddParameter(new { msgid = DeviceIdentifier.Get(), msgtype = "delay-request" });
            JsonObject reply = await invoker.PutAsync();
            stopwatch.Stop();
            msgid = HttpInvoker.ReadString(reply, "msgid");
        }

        using (HttpInvoker invoker = HttpInvoker.Start(address + "/User/delayAck"))
        {
            invoker.AddParameter("msgid", msgid);
            invoker.AddParameter("msgtype", "delayack-request");
            invoker.AddParameter("client-platform", "Android");
            invoker.AddParameter("client-app-id", Application.ProductName);
            invoker.AddParameter("client-app-version", Application.Version);
            invoker.AddParameter("client-app-kind", "dev");
            invoker.AddParameter("client-app-deviceid", DeviceIdentifier.Get());
            invoker.AddParameter("delay", stopwatch.ElapsedMilliseconds);
            await invoker.PutAsync();
        }
    }
}
