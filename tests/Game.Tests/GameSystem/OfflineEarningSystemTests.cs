/*
 * Drives OfflineEarningSystem through a test host whose save, clock and focus the tests control,
 * and reads the result from the form that opens. A case sets the bonus level and last leave time,
 * adds the system, then runs a few frames so the form can appear. Coins are the rate per minute
 * times the counted minutes, rounded to a whole number. The status field stands behind a delegate,
 * so a test can change the game status while the system is running.
 */
using CrashCourse.Game.Tests.UI.Forms;

namespace CrashCourse.Game.Tests.GameSystem;

/// <summary>The offline earning over the shipped offline-earnings form, on a throw-away save and a wall clock the test sets.</summary>
[Collection(HostCollection.Name)]
public sealed class OfflineEarningSystemTests : IDisposable
{
    private readonly RewardTestHost host = new("offline-earning");
    private readonly OfflineEarningSystem system = new();
    private GameStatus status = GameStatus.Ready;

    public OfflineEarningSystemTests()
    {
        system.GameStatusSource = () => status;
    }

    public void Dispose() => host.Dispose();

    private static OfflineEarningForm? Form => RewardTestHost.OpenForm<OfflineEarningForm>(FormType.OfflineEarningForm);

    /// <summary>
    /// Level 1 earns 22.75 a minute: 300 s gives 113.75, shown as 114, and 360 s gives 136.5, shown
    /// as 136. Level 10 earns 37.315, and 10800 s pays 4478, which is 120 minutes' worth and not
    /// 180, so the counted time is capped. Zero coins still open the form; only null means no form.
    /// </summary>
    public static TheoryData<float, int, int?> Returns() => new()
    {
        // seconds away, bonus level, coins the form opens with (none: no form)
        { 299f, 10, null },
        { 300f, 1, 114 },
        { 10800f, 10, 4478 },
        { 360f, 1, 136 },
        { 86400f, 0, 0 },
        { 1e7f, 1853, 14307 },
        { 1e7f, 1854, 0 },
        { 1e7f, 3000, 0 },
    };

    [Theory]
    [MemberData(nameof(Returns))]
    public void A_return_from_the_threshold_on_opens_the_form_with_the_coins_of_the_counted_time(float away, int bonusLevel, int? coins)
    {
        // Level and leave time go into the save before the system is added, so its first check
        // already sees them.
        host.Data.BonusLevel = bonusLevel;
        host.Data.Data.lastLeaveGameUtcTime = host.Now - away;

        SystemEntry.AddSystem(system);
        host.Run(3);

        // A missing form makes the whole chain null, which matches the null row and stays distinct
        // from a form holding 0.
        Assert.Equal(coins, Form?.CurrentOpenParameter?.earningCoinCount);
        if (coins is { } shown)
            Assert.Equal(shown.ToString(CultureInfo.CurrentCulture), Form!.NormalGainCoinCountText!.Content);
    }

    [Theory]
    [InlineData(1, 22.75f)]
    [InlineData(10, 37.315f)]
    [InlineData(120, 215.3317f)]
    [InlineData(121, 218.3462f)]
    public void The_rate_changes_formula_at_bonus_level_121(int bonusLevel, float coinsPerMinute) =>
        Assert.Equal(coinsPerMinute, OfflineEarningSystem.CoinsPerMinute(bonusLevel), 3);

    [Fact]
    public void Outside_Ready_the_form_waits_for_the_first_frame_in_Ready_and_each_regained_focus_checks_again()
    {
        host.Data.BonusLevel = 1;
        host.Data.Data.lastLeaveGameUtcTime = host.Now - 360;
        status = GameStatus.CarJumpOut;
        SystemEntry.AddSystem(system);
        host.Run(10);
        Assert.Null(Form);

        status = GameStatus.Ready;
        host.Run(3);
        // The 360 s away were kept while the status blocked the form: 6 minutes at 22.75 is 136.5,
        // shown as 136.
        Assert.Equal(136, Form?.CurrentOpenParameter?.earningCoinCount);
        UIUtility.CloseForm(FormType.OfflineEarningForm);

        // The save stamps the leave time at the focus loss; the return 600 s later pays for those 600 s.
        host.Focus(false);
        Assert.Null(Form);
        host.Now += 600;
        host.Focus(true);
        host.Run(3);
        // 10 minutes at 22.75 is 227.5, shown as 228; counting from the older leave time would
        // give more.
        Assert.Equal(228, Form?.CurrentOpenParameter?.earningCoinCount);
        UIUtility.CloseForm(FormType.OfflineEarningForm);

        // After removal the same focus loss and return must open nothing, so the system may not
        // keep reacting to focus.
        SystemEntry.RemoveSystem(SystemID.OfflineEarningSystem);
        host.Focus(false);
        host.Now += 600;
        host.Focus(true);
        host.Run(3);
        Assert.Null(Form);
    }
}
