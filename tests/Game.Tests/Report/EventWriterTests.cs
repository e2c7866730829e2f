/*
 * Checks how an event is put together: the 17 default parameters, the text form of each value, the
 * length limits per service and the cases in which nothing is sent. The constructor resets static
 * state, opens a host with save data and registers the report system, whose writer the tests
 * inspect. StartWrite fills the defaults, AddParameter appends to the attribution and social maps,
 * and FlushEvent sends the event and clears its name. The maps stay readable afterwards, so the
 * tests compare them with the recorded files.
 */
using CrashCourse.Services;

namespace CrashCourse.Game.Tests;

[Collection(HostCollection.Name)]
public sealed class EventWriterTests : IDisposable
{
    /// <summary>
    /// Order matters here: the social map's first 17 keys are compared with this list in sequence.
    /// </summary>
    private static readonly string[] defaultNames =
    {
        "version", "device_id", "total_gamelength", "total_logintimes", "level", "games", "table", "level_gametimes",
        "car_id", "engine_level", "boost_level", "bonus_level", "engine", "turbo", "wheel", "coin", "sum_coin",
    };

    private readonly LogCapture log = new();
    private readonly ServiceTestHost host;
    private readonly ReportEventSystem report;

    /// <summary>
    /// The reset must precede the host and the registration, or it would clear what they set up.
    /// </summary>
    public EventWriterTests()
    {
        StaticResets.ResetAll();
        host = new ServiceTestHost();
        report = new ReportEventSystem();
        SystemEntry.AddSystem(report);
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// The own parameters are a flat list of name and value in turn, since attribute arguments
    /// cannot hold pairs.
    /// </summary>
    [Theory]
    [InlineData(ReportEventName.GameStart, new string[0])]
    [InlineData(ReportEventName.PreStartGame, new string[0])]
    [InlineData(ReportEventName.PurchaseElement, new[] { "buy_times", "3", "buy_coins", "120" })]
    [InlineData(ReportEventName.MergeElement, new[] { "merge_type", "wheel", "merge_level", "4", "merge_position", "car" })]
    [InlineData(ReportEventName.LevelLoading, new[] { "loadtime", "1.5" })]
    [InlineData(ReportEventName.LevelUp, new[] { "levelup_type", "2", "level_1", "0", "level_2", "0", "level_3", "0", "levelup_method", "coin", "rest_money", "25" })]
    public void Every_event_carries_the_17_defaults_in_order_then_its_own_parameters(string eventName, string[] own)
    {
        // Gives several defaults values other than their starting ones, so a default that ignored
        // the save data would show. The 25 coins appear in coin, in sum_coin and in rest_money of
        // the level-up event.
        GameDataSystem data = host.Data!;
        data.LevelTableName = "Level_02";
        data.CurrentCarId = 3;
        data.IncreaseCoin(25);
        data.IncreaseSingleGamePlayedCount();
        data.IncreaseSingleGamePlayedCount();

        switch (eventName)
        {
            case ReportEventName.GameStart:
                report.ReportStart();
                break;
            case ReportEventName.PreStartGame:
                report.ReportPreStart();
                break;
            case ReportEventName.PurchaseElement:
                report.ReportBuyElement(3, 120);
                break;
            case ReportEventName.MergeElement:
                report.ReportMergeElement("wheel", 4, "car");
                break;
            case ReportEventName.LevelLoading:
                report.ReportLevelLoading(1.5);
                break;
            case ReportEventName.LevelUp:
                report.ReportLevelUp(2, "coin");
                break;
        }

        EventWriter writer = report.EventWriter;
        // A sent event leaves no name behind, which is what stops a second flush from sending it
        // again.
        Assert.Null(writer.CurrentEventName);
        var expected = new List<KeyValuePair<string, string>>
        {
            new("version", Application.Version),
            new("device_id", DeviceIdentifier.Get()),
            new("total_gamelength", "0"),
            new("total_logintimes", "1"),
            new("level", "1"),
            new("games", "2"),
            new("table", "Level_02"),
            new("level_gametimes", "1"),
            new("car_id", "3"),
            new("engine_level", "0"),
            new("boost_level", "0"),
            new("bonus_level", "0"),
            new("engine", "0"),
            new("turbo", "0"),
            new("wheel", "0"),
            new("coin", "25"),
            new("sum_coin", "25"),
        };
        // Steps by two because each pair takes two entries; an odd number of strings would index
        // past the end.
        for (int i = 0; i < own.Length; i += 2)
            expected.Add(new(own[i], own[i + 1]));
        Assert.Equal(expected, writer.FirstAttributionValues.ToList());
        // The social service is not initialised in this test, yet its map is filled: building the
        // values and sending them are separate.
        Assert.Equal(defaultNames, writer.SocialValues.Keys.Take(17));

        var sent = Assert.Single(host.Lines(LocalFirstAttributionService.FileName));
        Assert.Equal(eventName, sent.GetProperty("event").GetString());
    }

    /// <summary>
    /// Fractions are rounded to at most two decimals and keep at least one: 0.005 gives "0.01", 2.0
    /// gives "2.0" and 0.004 gives "0.0". Integers get no decimals or grouping. German uses a
    /// decimal comma, and Swedish culture data can use a minus sign other than the ASCII hyphen, so
    /// both would expose culture-dependent formatting.
    /// </summary>
    [Theory]
    [InlineData("de-DE", 0.005, "0.01")]
    [InlineData("de-DE", 2.0, "2.0")]
    [InlineData("de-DE", 3.14159, "3.14")]
    [InlineData("de-DE", 2.5f, "2.5")]
    [InlineData("de-DE", 0.004f, "0.0")]
    [InlineData("de-DE", -1234567.891, "-1234567.89")]
    [InlineData("de-DE", true, "True")]
    [InlineData("de-DE", false, "False")]
    [InlineData("de-DE", 1234567, "1234567")]
    [InlineData("sv-SE", -42, "-42")]
    [InlineData("sv-SE", -0.5, "-0.5")]
    [InlineData("de-DE", 4000000000u, "4000000000")]
    public void Values_are_formatted_by_type_whatever_the_device_culture(string culture, object value, string expected)
    {
        using var _ = new CultureScope(culture);

        report.EventWriter.StartWrite("probe");
        report.EventWriter.AddParameter("value", value);

        Assert.Equal(expected, report.EventWriter.FirstAttributionValues["value"]);
        // The static formatter must agree with what AddParameter stored, so either way in gives
        // the same text.
        Assert.Equal(expected, EventWriter.FormatValue(value));
    }

    /// <summary>
    /// The jump distance is a float widened to double and written with 15 significant digits, so
    /// 12.3f becomes 12.3000001907349. The best distance has one or two decimals, as in "2,0". Both
    /// follow the current culture, while the game length in the same event keeps its point: "61.25"
    /// even under de-DE.
    /// </summary>
    [Theory]
    [InlineData("de-DE", 12.3f, 15.5, "12,3000001907349", "15,5")]
    [InlineData("de-DE", 0f, 2.0, "0", "2,0")]
    [InlineData("en-US", 12.3f, 3.14159, "12.3000001907349", "3.14")]
    public void Run_result_distances_are_written_in_the_current_culture(string culture, float jumpDistance, double highest, string distance, string best)
    {
        using var _ = new CultureScope(culture);

        report.ReportGameEvaluationResult(58, 61.25, 7, "victory", jumpDistance, highest);

        var values = report.EventWriter.FirstAttributionValues;
        Assert.Equal(
            new[] { "58", "61.25", "7", "victory", distance, best },
            new[] { values["level_fps"], values["level_gamelength"], values["level_tap"], values["level_state"], values["level_distance"], values["level_distance_highest"] });
    }

    /// <summary>
    /// The flag is written with a capital letter, not as a lower-case JSON boolean.
    /// </summary>
    [Theory]
    [InlineData(true, "True")]
    [InlineData(false, "False")]
    public void Level_next_is_True_or_False(bool gotoNextMap, string expected)
    {
        report.ReportGameEvaluationFinish("fail", gotoNextMap, 40);

        Assert.Equal(expected, report.EventWriter.FirstAttributionValues["level_next"]);
        Assert.Equal("40", report.EventWriter.FirstAttributionValues["level_coin"]);
    }

    /// <summary>
    /// The social limit is 100 characters and the attribution limit 1000, both inclusive. A longer
    /// value is replaced as a whole, not cut: at 101 only the social text changes, at 1001 both do.
    /// The second attribution service gets the same text as the first.
    /// </summary>
    [Theory]
    [InlineData(100, false, false)]
    [InlineData(101, false, true)]
    [InlineData(150, false, true)]
    [InlineData(1000, false, true)]
    [InlineData(1001, true, true)]
    public void Too_long_a_value_is_replaced_per_service(int length, bool replacedForAttribution, bool replacedForSocial)
    {
        // Needed for the social file to receive the event that is read back below.
        ServiceRegistry.Social.Init(null);
        string text = new('x', length);

        report.ReportRewardAdClose(text);

        string attribution = replacedForAttribution ? EventWriter.ValueTooLongText : text;
        string social = replacedForSocial ? EventWriter.ValueTooLongText : text;
        Assert.Equal(attribution, report.EventWriter.FirstAttributionValues["rwtype"]);
        Assert.Equal(social, report.EventWriter.SocialValues["rwtype"]);
        Assert.Equal(attribution, Last(LocalFirstAttributionService.FileName, "parameters"));
        Assert.Equal(social, Last(LocalSocialService.FileName, "parameters"));
        Assert.Equal(attribution, Last(LocalSecondAttributionService.FileName, "callbackParameters"));
    }

    /// <summary>
    /// The table has a row for GameStart only, so PreStartGame falls back to its own name. Of the
    /// row's two tokens, the first is the one expected here.
    /// </summary>
    [Theory]
    [InlineData(ReportEventName.GameStart, "tok_start")]
    [InlineData(ReportEventName.PreStartGame, ReportEventName.PreStartGame)]
    public void The_second_attribution_token_comes_from_the_table_else_the_name(string eventName, string expectedToken)
    {
        var table = new TableWriter();
        table.WriteInt32(1);
        table.WriteString(ReportEventName.GameStart);
        table.WriteString("tok_start");
        table.WriteString("tok_start_ios");
        // Parsed before the flush, when the token is looked up.
        ReportEventAdjustTable.Parse(table.ToArray());

        report.EventWriter.StartWrite(eventName);
        report.EventWriter.FlushEvent();

        var tracked = Assert.Single(host.Lines(LocalSecondAttributionService.FileName));
        Assert.Equal(expectedToken, tracked.GetProperty("token").GetString());
    }

    /// <summary>
    /// The report throws before any file is touched, so a failure leaves no partial event. The
    /// message says that the report system needs the save data system.
    /// </summary>
    [Fact]
    public void Without_save_data_nothing_is_written_or_sent()
    {
        host.Host.RunFrame();
        SystemEntry.RemoveSystem(SystemID.GameDataSystem);
        // The removal is checked only after another frame; the null check then makes sure the
        // exceptions below come from the missing save data.
        host.Host.RunFrame();
        Assert.Null(GameDataSystem.Get());

        var error = Assert.Throws<GameLogicException>(() => report.ReportStart());
        Assert.Equal("ReportEventSystem 需要 GameDataSystem", error.Message);
        Assert.Throws<GameLogicException>(() => report.ReportGameLaunch());
        Assert.Empty(host.Lines(LocalFirstAttributionService.FileName));
        Assert.Empty(host.Lines(LocalSecondAttributionService.FileName));
    }

    /// <summary>
    /// Covers a writer that has had no event and one whose event is already sent. In the second
    /// case the values are still in the map, but the name is gone, so the file keeps its single
    /// line.
    /// </summary>
    [Fact]
    public void A_flush_without_an_event_name_sends_nothing()
    {
        var error = Assert.Throws<InvalidOperationException>(() => report.EventWriter.FlushEvent());
        Assert.Equal("无法发送事件,没有设置事件名称", error.Message);

        report.ReportStart();
        Assert.Throws<InvalidOperationException>(() => report.EventWriter.FlushEvent());
        Assert.Single(host.Lines(LocalFirstAttributionService.FileName));
    }

    /// <summary>
    /// "coin" is already among the defaults that StartWrite added, so adding it again is a
    /// duplicate. Each refusal must come before either map changes, or their keys would drift
    /// apart; both stay at 17.
    /// </summary>
    [Fact]
    public void A_key_twice_or_a_missing_value_is_refused_and_leaves_the_maps_alike()
    {
        EventWriter writer = report.EventWriter;
        writer.StartWrite("probe");

        Assert.Throws<ArgumentException>(() => writer.AddParameter("coin", "1"));
        // The cast selects the string overload, which a bare null would not state.
        Assert.Throws<ArgumentNullException>(() => writer.AddParameter("empty", (string)null!));
        Assert.Equal(writer.FirstAttributionValues.Keys, writer.SocialValues.Keys);
        Assert.Equal(17, writer.FirstAttributionValues.Count);
    }

    /// <summary>
    /// Reads the last member of the last line. That is the event's own parameter only when it was
    /// added last, after the defaults.
    /// </summary>
    private string? Last(string fileName, string member) =>
        ServiceTestHost.Members(host.Lines(fileName)[^1], member)[^1].Value;

    /// <summary>Sets the thread's current culture and puts it back.</summary>
    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the culture from
        /// before the change.
        /// </summary>
        private readonly CultureInfo previous = CultureInfo.CurrentCulture;

        public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

        public void Dispose() => CultureInfo.CurrentCulture = previous;
    }
}
