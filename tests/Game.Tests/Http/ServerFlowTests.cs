using System.Diagnostics;
using System.Net;
using System.Text.Json;

namespace CrashCourse.Game.Tests;

/// <summary>The round trip and the record report against a loopback server, driven by a headless host's frames.</summary>
[Collection(HostCollection.Name)]
public sealed class ServerFlowTests : IDisposable
{
    private const string Key = "abcdefgh012345";

    private readonly LogCapture log = new();
    private readonly ServiceTestHost host;
    private readonly List<IDisposable> servers = new();

    public ServerFlowTests()
    {
        StaticResets.ResetAll();
        host = new ServiceTestHost(withGameData: false);
    }

    public void Dispose()
    {
        host.Dispose();
        foreach (IDisposable server in servers)
            server.Dispose();
        log.Dispose();
    }

    [Fact]
    public void The_round_trip_puts_two_exact_bodies_and_reports_the_measured_delay_as_an_integer_without_a_proxy()
    {
        LoopbackHttpServer server = Serve(request => request.Path == "/User/delay"
            ? ScriptedReply.Json("""{"msgid": "m-42", "extra": [1]}""", delayMilliseconds: 50)
            : ScriptedReply.Json("{}"));
        // Requests must go straight to the server: a proxy from the environment would get them instead.
        IWebProxy proxy = HttpClient.DefaultProxy;
        HttpClient.DefaultProxy = new WebProxy($"http://127.0.0.1:{LoopbackHttpServer.ClosedPort()}");
        try
        {
            SystemEntry.AddSystem(new ServerTestSystem());
            RunUntil(() => server.Requests.Length == 2 && PooledInvokers == 1, "the round trip did not finish");
        }
        finally
        {
            HttpClient.DefaultProxy = proxy;
        }

        string id = DeviceIdentifier.Get();
        RecordedRequest[] requests = server.Requests;
        Assert.All(requests, r => Assert.Equal(("PUT", "application/json", false), (r.Method, r.ContentType, r.HasExpect)));
        Assert.Equal(["/User/delay", "/User/delayAck"], requests.Select(r => r.Path));
        Assert.Equal($$"""
            {
              "msgid": "{{id}}",
              "msgtype": "delay-request"
            }
            """, requests[0].Body);
        JsonElement delay = JsonDocument.Parse(requests[1].Body).RootElement.GetProperty("delay");
        Assert.True(delay.TryGetInt64(out long milliseconds) && !delay.GetRawText().Contains('.'), $"delay {delay.GetRawText()} is not an integer");
        Assert.InRange(milliseconds, 50, 10_000);
        Assert.Equal($$"""
            {
              "msgid": "m-42",
              "msgtype": "delayack-request",
              "client-platform": "Android",
              "client-app-id": "Crash Course",
              "client-app-version": "{{Application.Version}}",
              "client-app-kind": "dev",
              "client-app-deviceid": "{{id}}",
              "delay": {{milliseconds}}
            }
            """, requests[1].Body);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_record_report_sends_the_event_as_a_string_with_the_key_and_no_line_holds_the_key()
    {
        LoopbackHttpServer server = Serve(_ => ScriptedReply.Json("""{"msgtype": "record-response", "code": 0, "code-mean": true}"""));
        ServerSetting.Instance = ServerSetting.Create(server.Address + "/", Key);
        log.Lines.Clear();

        HttpReport.sendEvent("zelk_pub_progress_start", """{"level": "1", "名": "\"é\""}""");
        RunUntil(() => server.Requests.Length == 1 && PooledInvokers == 1, "the record report did not finish");

        string id = DeviceIdentifier.Get();
        Assert.Equal(server.Address + "/User/record", HttpReport.reportURL);
        Assert.Equal("/User/record", server.Requests[0].Path);
        Assert.Equal($$"""
            {
              "msgid": "{{id}}",
              "msgtype": "record-request",
              "client-platform": "Android",
              "client-app-id": "Crash Course",
              "client-app-key": "{{Key}}",
              "client-app-version": "{{Application.Version}}",
              "client-app-kind": "dev",
              "client-app-deviceid": "{{id}}",
              "record-title": "zelk_pub_progress_start",
              "record-content": "{\"level\": \"1\", \"名\": \"\\\"é\\\"\"}"
            }
            """, server.Requests[0].Body);
        Assert.Empty(log.Lines);
    }

    private static readonly Dictionary<string, ScriptedReply> FirstReplies = new()
    {
        ["array"] = ScriptedReply.Json("[1]"),
        ["text"] = new ScriptedReply(200, "hello"),
        ["500"] = new ScriptedReply(500, "{}"),
        ["404"] = new ScriptedReply(404, """{"msgid": "m"}"""),
        ["307"] = new ScriptedReply(307, """{"msgid": "m"}""", Location: "/User/delayAck"),
        ["no msgid"] = ScriptedReply.Json("""{"id": "m"}"""),
        ["null msgid"] = ScriptedReply.Json("""{"msgid": null}"""),
        ["object msgid"] = ScriptedReply.Json("""{"msgid": {}}"""),
        ["aborted"] = new ScriptedReply(200, "{}", Abort: true),
        ["refused"] = ScriptedReply.Json("{}"),
        ["record without code-mean"] = ScriptedReply.Json("""{"msgtype": "r", "code": "0"}"""),
        ["record with an array code"] = ScriptedReply.Json("""{"msgtype": "r", "code": [], "code-mean": "m"}"""),
    };

    public static TheoryData<string, int, string> Failures() => new()
    {
        { "array", 1, "is an array, not a JSON object" },
        { "text", 1, "is not JSON" },
        { "500", 1, "answered 500" },
        { "404", 1, "answered 404" },
        { "307", 1, "answered 307" },
        { "no msgid", 1, "has no \"msgid\"" },
        { "null msgid", 1, "\"msgid\" is null" },
        { "object msgid", 1, "\"msgid\" is an object" },
        { "aborted", 1, "PUT http://127.0.0.1:" },
        { "refused", 0, "PUT http://127.0.0.1:" },
        { "record without code-mean", 1, "has no \"code-mean\"" },
        { "record with an array code", 1, "\"code\" is an array" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_ends_the_flow_before_the_next_request_with_one_line_and_the_invoker_released(
        string name, int requestsArriving, string expected)
    {
        bool record = name.StartsWith("record", StringComparison.Ordinal);
        ScriptedReply firstReply = FirstReplies[name];
        LoopbackHttpServer server = Serve(_ => firstReply);
        string address = name == "refused" ? $"http://127.0.0.1:{LoopbackHttpServer.ClosedPort()}" : server.Address;
        ServerSetting.Instance = ServerSetting.Create(address, Key);

        Exception? thrown = Record.Exception(() =>
        {
            if (record)
                HttpReport.sendEvent("zelk_x", "{}");
            else
                SystemEntry.AddSystem(new ServerTestSystem());
        });
        RunUntil(() => Errors.Count > 0, "the failure was not reported");
        // Give a retry (there must be none) the time to arrive.
        Thread.Sleep(100);
        for (int i = 0; i < 10; i++)
            host.Host.RunFrame();

        Assert.Null(thrown);
        Assert.Equal(requestsArriving, server.Requests.Length);
        string line = Assert.Single(Errors);
        Assert.StartsWith("A fire-and-forget task failed", line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.DoesNotContain(Key, line, StringComparison.Ordinal);
        Assert.Equal(1, PooledInvokers);
    }

    [Fact]
    public void A_round_trip_and_two_records_at_once_keep_their_own_requests()
    {
        LoopbackHttpServer server = Serve(request => request.Path switch
        {
            "/User/delay" => ScriptedReply.Json("""{"msgid": 7}""", delayMilliseconds: 100),
            "/User/record" => ScriptedReply.Json("""{"msgtype": "r", "code": 1, "code-mean": "ok"}""", delayMilliseconds: 30),
            _ => ScriptedReply.Json("{}"),
        });
        ServerSetting.Instance = ServerSetting.Create(server.Address, "");

        SystemEntry.AddSystem(new ServerTestSystem());
        HttpReport.sendEvent("first", "1");
        HttpReport.sendEvent("second", "2");
        RunUntil(() => server.Requests.Length == 4 && PooledInvokers == 3, "the three flows did not finish");

        RecordedRequest[] requests = server.Requests;
        Assert.Equal(["first", "second"], requests.Where(r => r.Path == "/User/record").Select(r => Member(r, "record-title")).Order());
        Assert.Equal(["1", "2"], requests.Where(r => r.Path == "/User/record").Select(r => Member(r, "record-content")).Order());
        RecordedRequest ack = Assert.Single(requests, r => r.Path == "/User/delayAck");
        Assert.Equal("7", Member(ack, "msgid"));
        Assert.Equal("/User/delayAck", requests[^1].Path);
        Assert.Empty(Errors);
    }

    private static int PooledInvokers => ReferencePool.GetUnusedCount(typeof(HttpInvoker));

    private List<string> Errors => log.Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message).ToList();

    private static string Member(RecordedRequest request, string key) =>
        JsonDocument.Parse(request.Body).RootElement.GetProperty(key).GetString()!;

    private LoopbackHttpServer Serve(Func<RecordedRequest, ScriptedReply> answer)
    {
        var server = new LoopbackHttpServer(answer);
        servers.Add(server);
        ServerSetting.Instance = ServerSetting.Create(server.Address, "");
        return server;
    }

    /// <summary>Runs frames (the flows resume in their pumps) until <paramref name="done"/>, for at most 10 s.</summary>
    private void RunUntil(Func<bool> done, string failure)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10))
                Assert.Fail($"{failure} within 10 s (errors: {string.Join(" | ", Errors)})");
            host.Host.RunFrame();
            Thread.Sleep(1);
        }
    }
}
