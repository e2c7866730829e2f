/*
 * Tests the countdown that unlocks cars by time, skipping lucky-box cars. The tests call OnAdd and
 * OnUpdate themselves and never register the system, so host.Run lets the banner open without
 * advancing the countdown. OnAdd picks the next car and derives the remaining seconds from the
 * saved unlock time; OnUpdate then subtracts the frame time and unlocks once the count is at zero
 * and the status is Ready.
 */
using CrashCourse.Game.Tests.UI.Forms;

namespace CrashCourse.Game.Tests.GameSystem;

/// <summary>The timed car unlock over the shipped new-car banner, on a throw-away save, a car table fixture and a wall clock the test sets.</summary>
[Collection(HostCollection.Name)]
public sealed class UnlockCarSystemTests : IDisposable
{
    private readonly RewardTestHost host = new("unlock-car");
    private readonly UnlockCarSystem system = new();
    private GameStatus status = GameStatus.Ready;

    public UnlockCarSystemTests()
    {
        // Car 1 is the starter; 2 is a lucky-box car; 3 and 4 unlock by time.
        RewardTestHost.UseCars((1, false, 0), (2, true, 1), (3, false, 0), (4, false, 0));
        system.GameStatusSource = () => status;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The interval is 43200 s, so 43000 s since the last unlock leaves 200. Half a second left is
    /// reported as 0, and 90000 s is held at 0 instead of going negative. Car 2 is locked too but
    /// comes from a lucky box, hence car 3.
    /// </summary>
    [Theory]
    [InlineData(43000.0, 3, 200f)]
    [InlineData(0.0, 3, 43200f)]
    [InlineData(43199.5, 3, 0f)]
    [InlineData(90000.0, 3, 0f)]
    public void The_first_locked_plain_car_waits_for_the_rest_of_the_interval_since_the_last_unlock(double since, int carId, float remaining)
    {
        host.Data.Data.lastCarUnlockedUtcTime = host.Now - since;

        system.OnAdd();

        Assert.Equal((carId, remaining, true), (system.NextUnlockCarId, system.NextCarUnlockRemainedSeconds, system.ThereIsNextCarWaitingForUnlock));
    }

    [Fact]
    public void A_table_whose_locked_cars_are_all_lucky_box_cars_has_no_countdown()
    {
        RewardTestHost.UseCars((1, false, 0), (2, true, 1), (3, true, 2));

        system.OnAdd();
        system.OnUpdate(1f);

        // With no candidate the id is -1 and the flag false; the flag is what separates this 0
        // from a car that is due. The update must leave the unlocked list alone.
        Assert.Equal((-1, 0f, false), (system.NextUnlockCarId, system.NextCarUnlockRemainedSeconds, system.ThereIsNextCarWaitingForUnlock));
        Assert.Equal([1], host.Data.UnlockedCarIds);
    }

    [Fact]
    public void A_due_car_waits_for_Ready_unlocks_opens_the_banner_and_the_next_car_counts_from_that_unlock()
    {
        // Leaves 200 s on the countdown: the first update takes it to 0.5, and the next, a full
        // second, stops at 0.
        host.Data.Data.lastCarUnlockedUtcTime = host.Now - 43000;
        system.OnAdd();
        status = GameStatus.CarJumpOut;

        system.OnUpdate(199.5f);
        Assert.Equal(0.5f, system.NextCarUnlockRemainedSeconds, 3);
        system.OnUpdate(1f);
        Assert.Equal(0f, system.NextCarUnlockRemainedSeconds);
        // The clock moves separately from the update deltas, so the stamp checked below can only
        // match if it is taken at the unlock and not when the car fell due.
        host.Now += 200;
        for (int i = 0; i < 3; i++)
            system.OnUpdate(1f / 60f);
        Assert.False(host.Data.IsCarUnlocked(3));

        status = GameStatus.Ready;
        system.OnUpdate(1f / 60f);
        host.Run(3);

        Assert.True(host.Data.IsCarUnlocked(3));
        Assert.Equal(host.Now, host.Data.LastCarUnlockedUtcTime);
        Assert.Equal(3, RewardTestHost.OpenForm<NewCarUnlockForm>(FormType.NewCarUnlockedForm)?.CurrentOpenParameter?.unlockCarId);
        // Car 4 gets the full interval; time spent waiting for Ready is not deducted.
        Assert.Equal((4, 43200f), (system.NextUnlockCarId, system.NextCarUnlockRemainedSeconds));
    }

    [Fact]
    public void A_due_car_unlocked_elsewhere_is_skipped_without_a_banner()
    {
        host.Data.Data.lastCarUnlockedUtcTime = host.Now - 50000;
        system.OnAdd();
        // Car 3 was already due, 50000 s being past the interval, and is now unlocked behind the
        // system's back. The next update has to notice this and move on to car 4 with a fresh
        // countdown.
        host.Data.UnlockCar(3);

        system.OnUpdate(1f / 60f);
        host.Run(3);

        Assert.Null(RewardTestHost.OpenForm<NewCarUnlockForm>(FormType.NewCarUnlockedForm));
        Assert.Equal((4, 43200f), (system.NextUnlockCarId, system.NextCarUnlockRemainedSeconds));
    }
}
