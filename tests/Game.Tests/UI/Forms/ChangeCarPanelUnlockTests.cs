/*
 * Checks which of two looks the change-car panel takes after a refresh: the plain one, or the
 * new-car one with its countdown. Each case builds the car table, settings, clock and save before
 * the main form opens, then refreshes the panel, runs two frames and reads the scene objects by
 * path.
 */
using CrashCourse.Engine.UI;

namespace CrashCourse.Game.Tests.UI.Forms;

/// <summary>The change-car panel of the shipped main form, whose second look reads the car-unlock system.</summary>
[Collection(HostCollection.Name)]
public sealed class ChangeCarPanelUnlockTests : IDisposable
{
    private readonly MainFormTestHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(false, false, null)]
    [InlineData(true, false, null)]
    [InlineData(true, true, "00:03:")]
    public void The_panel_shows_the_waiting_car_with_its_countdown_only_while_the_unlock_system_has_one(bool registered, bool carWaits, string? timer)
    {
        CarTable.Parse(File.ReadAllBytes(CrashCourse.Engine.Assets.AssetDatabase.GetFullPath("Table/Car.bytes")));
        SettingUtility.GameSetting = new GameSetting();
        if (carWaits)
            RewardTestHost.UseCars((1, false, 0), (2, true, 1), (3, false, 0));
        host.UseLevel(2);
        CommonUtility.UtcClock = () => DateTime.UnixEpoch.AddSeconds(RewardTestHost.StartTime);
        // The unlock began 43000 seconds before the fixed clock. The expected "00:03:" therefore
        // means a wait of about twelve hours: 43200 - 43000 = 200 seconds, or 3:20, left.
        host.Data.Data.lastCarUnlockedUtcTime = RewardTestHost.StartTime - 43000;
        if (registered)
            SystemEntry.AddSystem(new UnlockCarSystem());
        ChangeCarPanel panel = MainFormTestHost.Panel<ChangeCarPanel>(host.OpenMainForm());
        // Counted after opening, so only lines logged by the refresh and the two frames can fail
        // the quiet cases.
        int logLines = host.Log.Lines.Count;

        panel.RefreshPanelStatus();
        host.Run(2);

        Transform root = panel.Transform;
        Assert.Equal((timer is null, timer is not null), (root.Find("ChangeCar Only")!.GameObject.ActiveSelf, root.Find("ChangeCar NewCar")!.GameObject.ActiveSelf));
        if (timer is not null)
            Assert.StartsWith(timer, root.Find("ChangeCar NewCar/ChangeCar NewCar Timer")!.GameObject.GetComponent<Text>()!.Content, StringComparison.Ordinal);
        else
            Assert.Equal(logLines, host.Log.Lines.Count);
    }
}
