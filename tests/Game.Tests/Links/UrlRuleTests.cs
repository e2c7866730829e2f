using CrashCourse.Engine.Assets;
using CrashCourse.Services;

namespace CrashCourse.Game.Tests.Links;

/// <summary>Which addresses reach the opener, and the store page each platform opens.</summary>
[Collection(HostCollection.Name)]
public sealed class UrlRuleTests : IDisposable
{
    private readonly LogCapture log;
    private readonly RecordingUrlOpener opener = new();
    private readonly RecordingAndroidBridge android = new();

    public UrlRuleTests()
    {
        StaticResets.ResetAll();
        log = new LogCapture();
        ServiceRegistry.UrlOpener = opener;
        ServiceRegistry.AndroidBridge = android;
    }

    public void Dispose()
    {
        log.Dispose();
        StaticResets.ResetAll();
    }

    private static string Root => AssetDatabase.RootDirectory;

    private static string FileUri(string relative) => new Uri(Path.Combine(Root, relative)).AbsoluteUri;

    public static TheoryData<string, string?, bool> Addresses => new()
    {
        { "http with a host", "http://example.com/privacy", true },
        { "https with a query", "https://example.com/terms?lang=en#top", true },
        { "a document of the game", FileUri("Docs/privacy.html"), true },
        { "a file outside the assets", new Uri(Path.Combine(Path.GetTempPath(), "x.html")).AbsoluteUri, false },
        { "dots that climb out", new Uri(Root).AbsoluteUri + "/Docs/../../../secret.html", false },
        { "encoded dots that climb out", new Uri(Root).AbsoluteUri + "/Docs/%2e%2e/%2e%2e/secret.html", false },
        { "the asset folder itself", new Uri(Root).AbsoluteUri, false },
        { "a file on another machine", "file://server/share/privacy.html", false },
        { "script", "javascript:alert(1)", false },
        { "relative", "Docs/privacy.html", false },
        { "protocol-relative", "//example.com/x", false },
        { "empty", "", false },
        { "none", null, false },
        { "a space", "https://example.com/a b", false },
        { "a newline", "https://example.com/\nx", false },
        { "a leading space", " https://example.com", false },
        { "the Android store", "market://details?id=com.crashcourse.game", false },
        { "no host", "http:///path", false },
        { "a command", "https://example.com;rm -rf ~", false },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Only_web_addresses_and_the_games_own_files_reach_the_opener(string what, string? address, bool opens)
    {
        bool opened = UrlLauncher.Open(address);

        Assert.True(opens == opened, what);
        Assert.Equal(opens ? [address!] : Array.Empty<string>(), opener.Opened);
        if (!opens)
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith($"Open URL refused: '{address}'", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Docs/privacy.html", true)]
    [InlineData("Assets/Game/Docs/terms.html", true)]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("Docs/../../secret.html", false)]
    [InlineData("../secret.html", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    public void An_asset_path_opens_as_the_file_uri_of_that_asset_and_nothing_climbs_out(string address, bool opens)
    {
        bool opened = UrlLauncher.OpenAddressOrAsset(address);

        Assert.Equal(opens, opened);
        if (!opens)
        {
            Assert.Empty(opener.Opened);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains($"'{address}'", StringComparison.Ordinal));
            return;
        }
        string expected = address.StartsWith("https:", StringComparison.Ordinal)
            ? address
            : FileUri(address.Replace("Assets/Game/", "", StringComparison.Ordinal));
        Assert.Equal([expected], opener.Opened);
    }

    [Fact]
    public void The_shipped_documents_exist_and_say_that_nothing_leaves_the_machine()
    {
        foreach (string page in new[] { "Docs/privacy.html", "Docs/terms.html" })
        {
            string text = File.ReadAllText(AssetDatabase.GetFullPath(page));
            Assert.Contains("<html", text, StringComparison.Ordinal);
            Assert.Contains("this computer", text, StringComparison.Ordinal);
        }
        Assert.Contains("Nothing.", File.ReadAllText(AssetDatabase.GetFullPath("Docs/privacy.html")), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, null, null)]
    [InlineData(RuntimePlatform.WindowsPlayer, null, null)]
    [InlineData(RuntimePlatform.OSXPlayer, null, null)]
    [InlineData(RuntimePlatform.Android, "market://details?id=com.crashcourse.game", null)]
    [InlineData(RuntimePlatform.IPhonePlayer, null, "https://apps.apple.com/app/id1?action=write-review")]
    public void The_store_page_follows_the_platform(RuntimePlatform platform, string? intent, string? opened)
    {
        Application.SimulatePlatform(platform);

        StoreLink.OpenReviewPage("https://apps.apple.com/app/id1?action=write-review");

        Assert.Equal(intent is null ? [] : [intent], android.ViewIntents);
        Assert.Equal(opened is null ? [] : [opened], opener.Opened);
    }

    [Fact]
    public void An_ios_store_address_that_breaks_the_rule_is_refused()
    {
        Application.SimulatePlatform(RuntimePlatform.IPhonePlayer);

        StoreLink.OpenReviewPage("itms-apps://apps.apple.com/app/id1");

        Assert.Empty(opener.Opened);
        Assert.Contains(log.Lines, l => l.Message.StartsWith("Open URL refused: 'itms-apps://", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_viewer_the_desktop_opener_logs_and_does_not_throw()
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        try
        {
            Environment.SetEnvironmentVariable("PATH", Path.Combine(Path.GetTempPath(), "no-viewer-here"));
            if (OperatingSystem.IsWindows())
                return;
            new DesktopUrlOpener().Open("https://example.com/");
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
        }
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("no viewer could be started for 'https://example.com/'", StringComparison.Ordinal));
    }

    [Fact]
    public void The_registry_starts_with_stand_ins_that_only_record_and_its_reset_drops_what_was_set()
    {
        StaticResets.ResetAll();

        Assert.IsType<RecordingUrlOpener>(ServiceRegistry.UrlOpener);
        Assert.IsType<RecordingAndroidBridge>(ServiceRegistry.AndroidBridge);
        Assert.NotSame(opener, ServiceRegistry.UrlOpener);
    }
}
