using CrashCourse.Game.Tests.Setting;

namespace CrashCourse.Game.Tests;

[Collection(HostCollection.Name)]
public sealed class ServerSettingTests : IDisposable
{
    private const string Key = "q9w8e7r6t5y4u3";

    private readonly TempAssetRoot root;

    public ServerSettingTests()
    {
        StaticResets.ResetAll();
        root = new TempAssetRoot();
    }

    public void Dispose() => root.Dispose();

    [Fact]
    public void The_shipped_setting_points_at_this_machine_and_holds_no_key()
    {
        root.CopyShipped("ServerSetting.asset");

        ServerSetting setting = ServerSetting.Instance;

        Assert.Equal("http://127.0.0.1:8089", setting.TestServerAddress);
        Assert.Equal("", setting.ClientAppKey);
        Assert.Same(setting, ServerSetting.Instance);
        Assert.Equal("http://127.0.0.1:8089/User/record", HttpReport.reportURL);
    }

    [Theory]
    [InlineData("http://127.0.0.1:8089/", "http://127.0.0.1:8089")]
    [InlineData("https://Test.Example:8443", "https://test.example:8443")]
    [InlineData("http://[::1]:8089", "http://[::1]:8089")]
    public void A_valid_address_loads_without_its_trailing_slash(string address, string expected)
    {
        root.Write("ServerSetting.asset", $$"""{"testServerAddress": "{{address}}", "clientAppKey": "{{Key}}"}""");

        Assert.Equal(expected, ServerSetting.Instance.TestServerAddress);
        Assert.Equal(Key, ServerSetting.Instance.ClientAppKey);
    }

    [Theory]
    [InlineData("\"testServerAddress\": \"nowhere\"", "testServerAddress: 'nowhere' is not an absolute address")]
    [InlineData("\"testServerAddress\": \"/User\"", "testServerAddress: '/User' is not an http or https address")]
    [InlineData("\"testServerAddress\": \"ftp://127.0.0.1\"", "testServerAddress: 'ftp://127.0.0.1' is not an http or https address")]
    [InlineData("\"testServerAddress\": \"http://user:pa55@127.0.0.1\"", "testServerAddress: the address must not hold user information")]
    [InlineData("\"testServerAddress\": \"http://127.0.0.1/?a=1\"", "must not hold a query or fragment")]
    [InlineData("\"testServerAddress\": \"http://127.0.0.1#top\"", "must not hold a query or fragment")]
    [InlineData("\"testServerAddress\": \"http://127.0.0.1/api\"", "testServerAddress: 'http://127.0.0.1/api' must have no path")]
    [InlineData("\"clientAppKey\": \"q9w8e7r6t5y4u\"", "clientAppKey: must be empty or 14 lower-case letters and digits (it has 13 characters)")]
    [InlineData("\"clientAppKey\": \"Q9w8e7r6t5y4u3\"", "clientAppKey: must be empty or 14 lower-case letters")]
    [InlineData("\"clientAppKey\": \"q9w8e7r6t5y4u3x\"", "(it has 15 characters)")]
    [InlineData("\"clientAppKey\": \"q9w8e7r6t5-4u3\"", "clientAppKey: must be empty")]
    [InlineData("\"clientAppKey\": null", "clientAppKey: must be empty")]
    [InlineData("\"clientAppKey\": 12345678901234", "clientAppKey: expected a string, got the number (hidden)")]
    public void A_bad_field_fails_the_load_naming_the_file_and_field_but_never_the_key_or_a_password(string member, string expected)
    {
        root.Write("ServerSetting.asset", "{" + member + "}");

        var error = Assert.Throws<GameLogicException>(() => ServerSetting.Instance);

        Assert.Contains("Setting/ServerSetting.asset", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        foreach (string secret in new[] { "q9w8e7r6t5", "12345678901234", "pa55" })
            Assert.DoesNotContain(secret, error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_fails_each_use_until_one_is_there()
    {
        Assert.Contains("Setting/ServerSetting.asset", Assert.Throws<GameLogicException>(() => ServerSetting.Instance).Message, StringComparison.Ordinal);

        root.CopyShipped("ServerSetting.asset");

        Assert.Equal("http://127.0.0.1:8089", ServerSetting.Instance.TestServerAddress);
    }
}
