using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace CrashCourse.Game.Tests;

/// <summary>
/// A test-owned HTTP server on 127.0.0.1 with a port of the system's choosing. It records every request (method,
/// path, the raw Content-Type and Expect headers, body) and answers from a script; a reply can wait first, redirect
/// or drop the connection.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly WebApplication app;
    private readonly ConcurrentQueue<RecordedRequest> requests = new();
    private readonly Func<RecordedRequest, ScriptedReply> answer;

    public LoopbackHttpServer(Func<RecordedRequest, ScriptedReply> answer)
    {
        this.answer = answer;
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        app = builder.Build();
        app.Run(HandleAsync);
        app.StartAsync().GetAwaiter().GetResult();
        Address = app.Urls.Single().TrimEnd('/');
    }

    /// <summary>"http://127.0.0.1:PORT".</summary>
    public string Address { get; }

    public RecordedRequest[] Requests => requests.ToArray();

    public void Dispose()
    {
        app.StopAsync().GetAwaiter().GetResult();
        ((IDisposable)app).Dispose();
    }

    /// <summary>A loopback port on which nothing listens (bound, then freed).</summary>
    public static int ClosedPort()
    {
        var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private async Task HandleAsync(HttpContext context)
    {
        using var reader = new StreamReader(context.Request.Body);
        string body = await reader.ReadToEndAsync();
        IHeaderDictionary headers = context.Request.Headers;
        var request = new RecordedRequest(
            context.Request.Method,
            context.Request.Path.Value ?? "",
            headers.ContentType.Count == 0 ? null : headers.ContentType.ToString(),
            headers.ContainsKey("Expect"),
            body);
        requests.Enqueue(request);
        ScriptedReply reply = answer(request);
        if (reply.DelayMilliseconds > 0)
            await Task.Delay(reply.DelayMilliseconds);
        if (reply.Abort)
        {
            context.Abort();
            return;
        }
        context.Response.StatusCode = reply.Status;
        if (reply.Location is not null)
            context.Response.Headers.Location = reply.Location;
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync(reply.Body);
    }
}

internal sealed record RecordedRequest(string Method, string Path, string? ContentType, bool HasExpect, string Body);

internal sealed record ScriptedReply(int Status, string Body, int DelayMilliseconds = 0, bool Abort = false, string? Location = null)
{
    public static ScriptedReply Json(string body, int delayMilliseconds = 0) => new(200, body, delayMilliseconds);
}
