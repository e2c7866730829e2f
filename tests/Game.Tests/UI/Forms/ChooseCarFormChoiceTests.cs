using CrashCourse.Game.Tests.Procedure;

namespace CrashCourse.Game.Tests.UI.Forms;

/// <summary>
/// GO and TRY of the shipped car list over course 1's ready screen with its real car (car 1 loaded), the shipped
/// car table with car 2 unlocked, and a rewarded-ad source that answers as each case says.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class ChooseCarFormChoiceTests : IDisposable
{
    private readonly CourseStage stage = new();
    private readonly ReportEventSystem report = new();
    private readonly AdvertisementSystem advertising = new();

    public ChooseCarFormChoiceTests()
    {
        stage.Data.UnlockCar(2);
        stage.EnterUntilReady();
        stage.Data.LevelTableName = "Level_01";
        SystemEntry.AddSystem(report);
        SystemEntry.AddSystem(advertising);
    }

    public void Dispose() => stage.Dispose();

    public static TheoryData<string, int, bool, bool, int, int, bool, bool> Choices() => new()
    {
        // button, car, ad can show, ad pays → car loaded, car saved, list still open, "trycar" reported
        { "go", 1, false, false, 1, 1, false, false },
        { "go", 2, false, false, 2, 2, false, false },
        { "try", 3, false, false, 1, 1, true, false },
        { "try", 3, true, false, 1, 1, true, false },
        { "try", 3, true, true, 3, 1, false, true },
        { "try", 1, true, true, 1, 1, false, true },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Go_and_try_change_lend_or_keep_the_car_and_close_the_list(
        string button, int carId, bool canShow, bool pays, int loaded, int saved, bool stillOpen, bool reported)
    {
        var ads = new FakeRewardAds(canShow, pays);
        advertising.RewardSource = ads;
        CarEntity before = stage.Car;
        ChooseCarForm form = OpenList();
        CarPanel row = ShowCar(form, carId);
        int statuses = stage.Statuses.Count;

        Engine.UI.Button shown = button == "go" ? row.GoButton! : row.TryButton!;
        if (shown.GameObject.ActiveSelf)
            shown.OnPointerClick(new Engine.UI.PointerEventData());
        else
            form.OnTryCar(row); // TRY on an unlocked car: its button is hidden, the form still answers.
        stage.RunUntil(() => stage.Procedure.CurrentGameStatus == GameStatus.Ready && stage.Procedure.LocalPlayerCar is not null, 900);
        stage.RunFrames(2);

        Assert.Equal(loaded, ((CarIdentifier)stage.Car.GetComponent(EntityComponentID.CarIdentifier)!).CarId);
        Assert.Equal(saved, stage.Data.CurrentCarId);
        Assert.Equal(stillOpen, UIUtility.IsFormOpened(FormType.ChooseCarForm));
        Assert.Equal(reported, report.EventWriter.FirstAttributionValues.TryGetValue("rwtype", out string? placement) && placement == "trycar");
        Assert.Equal(canShow ? 1 : 0, ads.Shown);
        if (loaded == 1)
            Assert.Same(before, stage.Car);
        if (loaded == 1 && !stillOpen)
            Assert.Equal(statuses, stage.Statuses.Count);
    }

    [Fact]
    public void A_car_without_its_identifier_is_refused_and_the_list_stays_open()
    {
        advertising.RewardSource = new FakeRewardAds(canShow: true, pays: true);
        ChooseCarForm form = OpenList();
        CarPanel row = ShowCar(form, 2);
        stage.Car.RemoveComponent(EntityComponentID.CarIdentifier);
        stage.RunFrames(1);

        Assert.Equal("player car have not component: CarIdentifier", Assert.Throws<GameLogicException>(() => form.OnSelectCar(row)).Message);
        Assert.Equal("player car have not component: CarIdentifier", Assert.Throws<GameLogicException>(() => form.OnTryCar(row)).Message);
        Assert.True(UIUtility.IsFormOpened(FormType.ChooseCarForm));
        Assert.Equal(1, stage.Data.CurrentCarId);
    }

    private ChooseCarForm OpenList()
    {
        Task<ChooseCarForm?> open = UIUtility.OpenFormAsync<ChooseCarForm>(FormType.ChooseCarForm);
        stage.RunUntil(() => open.IsCompleted, 10);
        return open.Result!;
    }

    // The first row, made to show the car (a locked plain car, which the shipped table has none of, for TRY).
    private static CarPanel ShowCar(ChooseCarForm form, int carId)
    {
        CarPanel row = ChooseCarFormTests.Rows(form)[0];
        row.BindCallbacks(id => CarTable.valueDic[id], form.OnSelectCar, form.OnTryCar);
        row.OnVisible(carId);
        return row;
    }
}
