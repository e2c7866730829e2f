/*
 * Boots one game session to its ready state, runs it two seconds more, then asserts that both
 * timed reward systems are absent and their forms closed.
 */
using CrashCourse.Game;
using Xunit;

namespace CrashCourse.Playtests;

/// <summary>The timed rewards in the real game: nothing registers them.</summary>
[Collection(HostCollection.Name)]
public sealed class TimedRewardPlaytests : IDisposable
{
    private readonly GameSession session = new("timed-rewards");

    public void Dispose() => session.Dispose();

    [Fact]
    public void Start_up_and_a_course_registers_neither_the_car_unlock_nor_the_offline_earning_system()
    {
        session.BootToReady();
        session.RunSeconds(2f);

        Assert.Null(SystemEntry.GetSystem(SystemID.UnlockCarSystem));
        Assert.Null(SystemEntry.GetSystem(SystemID.OfflineEarningSystem));
        // A form still opening when the two seconds end fails the test too, not just one fully
        // open.
        Assert.False(UIUtility.IsFormOpenedOrOpening(FormType.OfflineEarningForm) || UIUtility.IsFormOpenedOrOpening(FormType.NewCarUnlockedForm));
    }
}
