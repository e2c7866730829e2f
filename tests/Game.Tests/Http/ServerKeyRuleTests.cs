using System.Diagnostics;
using System.Net;
using CrashCourse.Services;

namespace CrashCourse.Game.Tests;

/// <summary>Where the record report may take the client key; requests go to a fake transport, never to a network.</summary>
[Collection(HostCollection.Name)]
public sealed class ServerKeyRuleTests : IDisposable
{
    private const string Key = "k0k1k2k3k4k5k6";

    private readonly LogCapture log = new();
    private readonly ServiceTestHost host;
    private readonly FakeTransport transport = new();

    public ServerKeyRuleTests()
    {
        StaticResets.ResetAll();
        host = new ServiceTestHost(withGameData: false);
        ServiceRegistry.Http = transport;
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    public static TheoryData<string, bool> Addresses => new()
    {
        { "http://127.0.0.1:8089", true },
        { "http://127.45.6.7:8089", true },
        { "http://localhost:8089", true },
        { "http://LOCALHOST:8089", true },
        { "http://[::1]:8089", true },
        { "http://192.0.2.10:8089", false },
        { "http://10.0.0.1:8089", false },
        { "http://[::ffff:127.0.0.1]:8089", false },
        { "http://localhost.example:8089", false },
        { "http://example.invalid", false },
        { "https://192.0.2.10:8089", true },
        { "https://example.invalid", true },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Plain_http_off_this_machine_takes_a_key_only_in_a_development_build(string address, bool carriesKeyInRelease)
    {
        foreach (bool development in new[] { false, true })
        {
            foreach (string key in new[] { "", Key })
            {
                bool expected = key.Length == 0 || development || carriesKeyInRelease;
                string where = $"{address}, key '{key}', development {development}";
                Assert.True(expected == TestServerAddress.MayCarryClientKey(address, key, development), where);

                transport.Urls.Clear();
                log.Lines.Clear();
                Application.IsDevelopmentBuild = development;
                ServerSetting.Instance = ServerSetting.Create(address, key);
                HttpReport.sendEvent("zelk_x", "{}");
                RunUntil(() => log.Lines.Count > 0 || transport.Urls.Count > 0);

                if (expected)
                {
                    Assert.True(transport.Urls.Count == 1, where);
                    Assert.Empty(log.Lines);
                }
                else
                {
                    Assert.True(transport.Urls.Count == 0, where);
                    string line = Assert.Single(log.Lines).Message;
                    Assert.Contains($"The record report to {ServerSetting.Instance.TestServerAddress} was not sent", line, StringComparison.Ordinal);
                    Assert.DoesNotContain(Key, line, StringComparison.Ordinal);
                }
            }
        }
    }

    [Fact]
    public void An_address_that_is_not_http_carries_no_key()
    {
        Assert.False(TestServerAddress.MayCarryClientKey("ftp://127.0.0.1", Key, isDevelopmentBuild: true));
        Assert.False(TestServerAddress.MayCarryClientKey("127.0.0.1:8089", Key, isDevelopmentBuild: true));
        Assert.True(TestServerAddress.MayCarryClientKey("anything", "", isDevelopmentBuild: false));
    }

    private void RunUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), "the report neither sent nor failed");
            host.Host.RunFrame();
        }
        host.Host.RunFrame();
    }

    /// <summary>Answers every request at once without touching a network; records the addresses asked for.</summary>
    private sealed class FakeTransport : IHttpClient
    {
        public List<string> Urls { get; } = new();

        public Task<string> PutAsync(string url, string body)
        {
            Urls.Add(url);
            bool loopback = IPAddress.TryParse(new Uri(url).DnsSafeHost, out IPAddress? ip) ? IPAddress.IsLoopback(ip) : new Uri(url).IsLoopback;
            // A key must never leave this machine over plain http outside a development build.
            if (!loopback && url.StartsWith("http:", StringComparison.Ordinal) && body.Contains(Key, StringComparison.Ordinal))
                Assert.True(Application.IsDevelopmentBuild, $"the key went to {url} in the clear");
            return Task.FromResult("""{"msgtype": "r", "code": 0, "code-mean": "ok"}""");
        }
    }
}
