/*
 * Sends reports through the event system and reads back the JSON lines that the three local
 * services append under the data folder's "analytics" directory. Each test opens a service host,
 * registers a report system where events are needed, and then compares the files. The social
 * service records events only once initialised, while the two attribution services record them
 * without a start call.
 */
using System.Text.Json;
using CrashCourse.Services;

namespace CrashCourse.Game.Tests;

/// <summary>What the local analytics stand-ins write to the data folder.</summary>
[Collection(HostCollection.Name)]
public sealed class AnalyticsRecordTests : IDisposable
{
    private readonly LogCapture log = new();

    public AnalyticsRecordTests() => StaticResets.ResetAll();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// The writer's own map is the reference: 17 defaults followed by the event's two parameters
    /// make 19 keys, and each file must keep that order.
    /// </summary>
    [Fact]
    public void One_event_is_one_line_in_each_file_with_its_parameters_in_order()
    {
        using var host = new ServiceTestHost();
        var report = new ReportEventSystem();
        SystemEntry.AddSystem(report);
        // Without this call the social file would hold no event to compare.
        ServiceRegistry.Social.Init(null);

        report.ReportDropElement("turbo", 5);

        var expectedKeys = report.EventWriter.FirstAttributionValues.Keys.ToList();
        Assert.Equal(19, expectedKeys.Count);
        Assert.Equal(new[] { "merge_type", "merge_level" }, expectedKeys.Skip(17));

        JsonElement first = Assert.Single(host.Lines(LocalFirstAttributionService.FileName));
        Assert.Equal(ReportEventName.DropElement, first.GetProperty("event").GetString());
        Assert.Equal(report.EventWriter.FirstAttributionValues.Select(p => (p.Key, (string?)p.Value)), ServiceTestHost.Members(first, "parameters"));

        // Takes the last line, because Init has already written a line of its own to this file.
        JsonElement social = host.Lines(LocalSocialService.FileName)[^1];
        Assert.Equal(ReportEventName.DropElement, social.GetProperty("event").GetString());
        Assert.Equal(JsonValueKind.Null, social.GetProperty("valueToSum").ValueKind);
        // Only the keys are compared: the social service has a shorter limit for values, so a long
        // one may differ from the attribution value.
        Assert.Equal(expectedKeys, ServiceTestHost.Members(social, "parameters").Select(p => p.Key));

        JsonElement second = Assert.Single(host.Lines(LocalSecondAttributionService.FileName));
        // No token table is loaded in this test, so the token is the event name.
        Assert.Equal(ReportEventName.DropElement, second.GetProperty("token").GetString());
        Assert.Equal(ServiceTestHost.Members(first, "parameters"), ServiceTestHost.Members(second, "callbackParameters"));
    }

    /// <summary>
    /// Its event is dropped, not held back in the file, while the same report still reaches both
    /// attribution files.
    /// </summary>
    [Fact]
    public void The_social_service_gets_nothing_before_it_is_initialised()
    {
        using var host = new ServiceTestHost();
        var report = new ReportEventSystem();
        SystemEntry.AddSystem(report);

        report.ReportStart();

        Assert.Empty(host.Lines(LocalSocialService.FileName));
        Assert.Single(host.Lines(LocalFirstAttributionService.FileName));
        Assert.Single(host.Lines(LocalSecondAttributionService.FileName));
    }

    /// <summary>
    /// A key is reduced to whether it has content, so null and the empty string both give "empty".
    /// </summary>
    [Theory]
    [InlineData("dev-key-123", "app-token-456", "set")]
    [InlineData("", null, "empty")]
    public void Start_up_calls_are_recorded_without_their_keys(string? devKey, string? appToken, string presence)
    {
        // These calls carry no event parameters, so the host needs no save data.
        using var host = new ServiceTestHost(withGameData: false);
        bool socialReady = false;

        ServiceRegistry.FirstAttribution.Init(devKey, Application.Identifier);
        ServiceRegistry.FirstAttribution.Start();
        ServiceRegistry.Social.Init(() => socialReady = true);
        var config = new SecondAttributionConfig(appToken, SecondAttributionEnvironment.Production, allowSuppressLogLevel: true)
        {
            LogLevel = SecondAttributionLogLevel.Suppress,
        };
        ServiceRegistry.SecondAttribution.Start(config);

        Assert.True(socialReady);
        Assert.True(ServiceRegistry.Social.IsInitialized);
        // Raw text is compared, which pins property order and spacing too. In the $$ strings only
        // double braces are replaced; single ones are literal JSON.
        Assert.Equal(
            new[] { $$"""{"call":"init","devKey":"{{presence}}","appId":"{{Application.Identifier}}"}""", """{"call":"start"}""" },
            RawLines(host, LocalFirstAttributionService.FileName));
        Assert.Equal(new[] { """{"call":"init"}""" }, RawLines(host, LocalSocialService.FileName));
        Assert.Equal(
            new[] { $$"""{"call":"start","appToken":"{{presence}}","environment":"production","logLevel":"suppress","allowSuppressLogLevel":true}""" },
            RawLines(host, LocalSecondAttributionService.FileName));
    }

    /// <summary>
    /// Both launches share one folder, so the second host finds the first one's save data and
    /// counts 2, and ReportGameLaunch then sends nothing.
    /// </summary>
    [Fact]
    public void The_launch_event_is_sent_on_the_first_launch_only()
    {
        string dataDir = Directory.CreateTempSubdirectory("crashcourse-services-").FullName;
        try
        {
            for (int launch = 1; launch <= 2; launch++)
            {
                // The using declaration disposes the host at the end of each pass, before the next
                // launch opens the same folder.
                using var host = new ServiceTestHost(dataDir: dataDir);
                var report = new ReportEventSystem();
                SystemEntry.AddSystem(report);
                Assert.Equal((uint)launch, host.Data!.GameLaunchTimes);

                report.ReportGameLaunch();
            }

            // Opened without game data, so that reading the files is not itself another launch.
            using var reader = new ServiceTestHost(withGameData: false, dataDir: dataDir);
            JsonElement sent = Assert.Single(reader.Lines(LocalFirstAttributionService.FileName));
            Assert.Equal(ReportEventName.SignIn, sent.GetProperty("event").GetString());
            Assert.Single(reader.Lines(LocalSecondAttributionService.FileName));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// A file takes the name of the folder, so each append fails. Two reports to two services make
    /// four failed writes, but only two warnings: one per file, not one per event. Neither report
    /// throws.
    /// </summary>
    [Fact]
    public void A_failed_write_is_logged_once_and_never_reaches_the_game()
    {
        using var host = new ServiceTestHost();
        var report = new ReportEventSystem();
        SystemEntry.AddSystem(report);
        // Has to come after the host has set up the data folder and before the first report.
        File.WriteAllText(Path.Combine(host.DataDir, "analytics"), "a file where the folder should be");

        report.ReportStart();
        report.ReportPreStart();

        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("Could not append to", StringComparison.Ordinal)));
        // Counts lines of any level, so a repeat of the same failure at another level would be
        // noticed as well.
        Assert.Single(log.Lines, l => l.Message.Contains(LocalFirstAttributionService.FileName, StringComparison.Ordinal));
    }

    private static string[] RawLines(ServiceTestHost host, string fileName) =>
        File.ReadAllLines(Path.Combine(host.DataDir, "analytics", fileName));
}
