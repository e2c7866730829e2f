/*
 * Plays the server diagnostics against a small web server on the loopback address and checks what
 * reached it. The constructor starts the server, whose handler queues each request's path and JSON
 * body and sends a canned reply. The test boots the game, points ServerSetting at the server,
 * registers ServerTestSystem and runs frames until the expected requests have arrived. The
 * requests queue is the link between the server's threads and the test thread.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using CrashCourse.Engine.Core;
using CrashCourse.Game;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Xunit;

namespace CrashCourse.Playtests;

/// <summary>
/// The server diagnostics inside the running game: registered by hand (nothing in the game starts them) against a
/// server on this machine, the round trip sends both requests and a record report follows.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class ServerTestPlaytests : IAsyncDisposable
{
    private readonly GameSession session = new("server-test");
    /// <summary>
    /// Concurrent because the handler adds to it on server threads while the test thread counts and
    /// copies it.
    /// </summary>
    private readonly ConcurrentQueue<(string Path, JsonElement Body)> requests = new();
    private readonly WebApplication server;

    public ServerTestPlaytests()
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port; the real address is read from server.Urls after
        // the start.
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        server = builder.Build();
        server.Run(async context =>
        {
            using JsonDocument body = await JsonDocument.ParseAsync(context.Request.Body);
            // The clone outlives the JsonDocument, which is disposed when the handler returns.
            requests.Enqueue((context.Request.Path.Value ?? "", body.RootElement.Clone()));
            context.Response.ContentType = "application/json";
            await context.Response.WriteAsync(context.Request.Path == "/User/record"
                ? """{"msgtype": "record-response", "code": 0, "code-mean": "ok"}"""
                : """{"msgid": "playtest-1"}""");
        });
        // A constructor cannot await, so it blocks until the server is listening.
        server.StartAsync().GetAwaiter().GetResult();
    }

    public async ValueTask DisposeAsync()
    {
        // The game goes first, so it is not left running against a stopped server.
        session.Dispose();
        await server.StopAsync();
        await server.DisposeAsync();
    }

    [Fact]
    public void The_round_trip_registered_in_a_running_game_sends_both_requests_and_a_record_follows()
    {
        session.BootToReady();
        Assert.Null(ServerTestSystem.Get());
        // Set before the system is registered, so that its requests go to this server.
        ServerSetting.Instance = ServerSetting.Create(server.Urls.Single(), "playtest0key01");

        SystemEntry.AddSystem(new ServerTestSystem());
        // Waiting for both requests before sending the report fixes the order of arrival that is
        // checked below.
        RunUntil(() => requests.Count == 2, "the round trip did not reach the server");
        HttpReport.sendEvent(ReportEventName.GameStart, """{"level": "1"}""");
        RunUntil(() => requests.Count == 3, "the record report did not reach the server");

        (string Path, JsonElement Body)[] seen = requests.ToArray();
        Assert.Equal(["/User/delay", "/User/delayAck", "/User/record"], seen.Select(r => r.Path));
        // The second request must carry back the msgid that the handler gave in its reply to the
        // first.
        Assert.Equal("playtest-1", seen[1].Body.GetProperty("msgid").GetString());
        Assert.Equal(JsonValueKind.Number, seen[1].Body.GetProperty("delay").ValueKind);
        Assert.Equal(DeviceIdentifier.Get(), seen[2].Body.GetProperty("client-app-deviceid").GetString());
        Assert.Equal("""{"level": "1"}""", seen[2].Body.GetProperty("record-content").GetString());
        Assert.Equal(GameStatus.Ready, session.Status);
        Assert.Empty(session.Errors);
    }

    private void RunUntil(Func<bool> done, string failure)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        session.RunUntil(
            () =>
            {
                // Frames alone may pass faster than a request takes, so each check gives the
                // server a moment of real time.
                Thread.Sleep(1);
                return done() || clock.Elapsed > TimeSpan.FromSeconds(10);
            },
            100_000,
            failure);
        // The wait also ends when the 10 seconds are over, so the condition is checked again to
        // tell success from a timeout.
        Assert.True(done(), $"{failure} within 10 s (errors: {string.Join(" | ", session.Errors)})");
    }
}
