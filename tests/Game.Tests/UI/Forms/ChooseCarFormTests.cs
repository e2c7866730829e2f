/*
 * Drives the car list form and its rows through opening, scrolling reuse, closing and ad-paid
 * tries, and checks which cars are listed, how their bars and buttons look, and how many
 * references the pictures keep. The constructor fills the static car table and unlocks car 4
 * before a test opens the form, because the list is built from both. Tests then advance frames
 * through the host, since fades and picture loads need them. The row and car helpers are internal,
 * and the fake ad source answers at once, so a test sees the result of a try without waiting.
 */
using CrashCourse.Engine.UI;
using CrashCourse.Framework;

namespace CrashCourse.Game.Tests.UI.Forms;

/// <summary>
/// The shipped car list on a four-car fixture table (car 1 plain and unlocked, car 2 a locked lucky-box car, car 3 a
/// locked plain car, car 4 an unlocked lucky-box car) with the shipped car pictures, on a throw-away save without
/// the game procedure.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class ChooseCarFormTests : IDisposable
{
    private readonly FormTestHost host = new("car-list");

    public ChooseCarFormTests()
    {
        // Car 2 has the top speed (200) and car 3 the top weight (2000); the expected bar fills
        // depend on these two. Cars 1 and 4 share the picture car_1, which the reference counts
        // below rely on.
        CarTable.Parse(TableFiles.Of(
            Car(1, "Pickup", "car_1", 100f, 1000f, lucky: false),
            Car(2, "Lucky Locked", "car_2", 200f, 500f, lucky: true),
            Car(3, "Plain Locked", "car_3", 150f, 2000f, lucky: false),
            Car(4, "Lucky Unlocked", "car_1", 50f, 1500f, lucky: true)));
        // Without this, car 4 would be a locked lucky-box car and drop out of the list like car 2.
        host.Data.UnlockCar(4);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_list_shows_the_table_in_file_order_without_the_locked_lucky_box_cars_with_names_bars_and_buttons()
    {
        ChooseCarForm form = host.Open<ChooseCarForm>(FormType.ChooseCarForm);
        Assert.True(form.WindowRoot!.Transform.LocalScale.X < 0.5f, "the window did not start its pop-in small");

        Assert.Equal([1, 3, 4], form.ShownCarValues.Select(c => c.Id));
        // Each bar is the car's value over the table's highest, and the unlisted car 2 still
        // counts. Car 1 gives 100/200 = 0.5 and 1000/2000 = 0.5; car 3 gives 150/200 = 0.75 and
        // 2000/2000 = 1; car 4 gives 50/200 = 0.25 and 1500/2000 = 0.75.
        Assert.Equal(
            [("Pickup", 0.5f, 0.5f, true), ("Plain Locked", 0.75f, 1f, false), ("Lucky Unlocked", 0.25f, 0.75f, true)],
            Rows(form).Select(p => (p.CarNameText!.Content, p.SpeedImage!.FillAmount, p.WeightImage!.FillAmount, p.GoButton!.GameObject.ActiveSelf)));
        // Exactly one of GO and TRY is active in a row; both or neither fails.
        Assert.All(Rows(form), p => Assert.NotEqual(p.GoButton!.GameObject.ActiveSelf, p.TryButton!.GameObject.ActiveSelf));
        host.RunSeconds(ChooseCarForm.WindowPopDuration);
        Assert.Equal(Vector3.One, form.WindowRoot.Transform.LocalScale);
        host.RunSeconds(CarPanel.IconFadeDuration);
        Assert.All(Rows(form), p => Assert.Equal((true, 1f), (p.CarImage!.Sprite is not null, p.CarImage.Color.A)));

        // A lucky-box car is listed once unlocked, at its table position.
        UIUtility.CloseForm(FormType.ChooseCarForm);
        host.Data.UnlockCar(2);
        form = host.Open<ChooseCarForm>(FormType.ChooseCarForm);
        Assert.Equal([1, 2, 3, 4], form.ShownCarValues.Select(c => c.Id));
        Assert.Equal([1, 2, 3, 4], Rows(form).Select(p => p.CurrentCarValue!.Id));
    }

    [Fact]
    public void A_row_shown_again_for_the_same_car_keeps_its_picture_and_follows_the_unlock_with_go_or_try()
    {
        ChooseCarForm form = host.Open<ChooseCarForm>(FormType.ChooseCarForm);
        host.RunSeconds(0.5f);
        CarPanel plain = Rows(form).Single(p => p.CurrentCarValue!.Id == 3);
        // Kept across the close, so the reopened row can be compared by identity and not just by
        // name.
        object picture = plain.LoadedIconSprite!;
        Assert.Equal((false, true), (plain.GoButton!.GameObject.ActiveSelf, plain.TryButton!.GameObject.ActiveSelf));

        UIUtility.CloseForm(FormType.ChooseCarForm);
        host.Data.UnlockCar(3);
        form = host.Open<ChooseCarForm>(FormType.ChooseCarForm);
        host.Run(3);

        CarPanel again = Rows(form).Single(p => p.CurrentCarValue!.Id == 3);
        Assert.Same(picture, again.LoadedIconSprite);
        Assert.Equal((true, false), (again.GoButton!.GameObject.ActiveSelf, again.TryButton!.GameObject.ActiveSelf));
        // Only car 3 uses this picture, so a count of 2 would mean that the reopening took a
        // reference without giving the earlier one back.
        Assert.Equal(1, FrameworkEntry.Resource!.GetReferenceCount(picture));
    }

    /// <summary>
    /// Traced for [3, 1]: the first row ends on car 1, so car_1 is held by it and by car 4's row
    /// (2), and car_3 by its own row (1). For [3] the first row moves its hold to car_3, which
    /// gives 1 and 2. Disposed, the first row holds nothing, which leaves 1 and 1.
    /// </summary>
    public static TheoryData<string, int[], bool, int, int> PictureCases() => new()
    {
        // the cars the first row shows in one frame, then disposed? → references to the car_1 and car_3 pictures
        // once the loads arrived (the other rows hold car_3 and, for car 4, car_1 once each)
        { "late: moved on before the picture came", [3, 1], false, 2, 1 },
        { "A → B → A before any picture came", [3, 1, 3, 1], false, 2, 1 },
        { "a change to another car, its picture shared", [3], false, 1, 2 },
        { "disposed while loading", [3], true, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(PictureCases))]
    public void A_row_keeps_only_the_picture_of_its_latest_load(string what, int[] steps, bool dispose, int car1, int car3)
    {
        ChooseCarForm form = host.Open<ChooseCarForm>(FormType.ChooseCarForm);
        host.RunSeconds(0.5f);
        // The list order is cars 1, 3, 4, so row 0 starts with the car_1 picture and row 1 holds
        // car_3.
        CarPanel row = Rows(form)[0];
        object pickup = row.LoadedIconSprite!;
        object plain = Rows(form)[1].LoadedIconSprite!;
        // With this lookup the number given to OnVisible is a car Id, so the steps can name cars
        // directly.
        row.BindCallbacks(id => CarTable.valueDic[id], form.OnSelectCar, form.OnTryCar);

        // No frame runs between the steps, so the loads overlap and their results arrive during
        // the three frames below.
        foreach (int id in steps)
            row.OnVisible(id);
        if (dispose)
            row.OnDispose();
        host.Run(3);

        Assert.Equal((car1, car3), (FrameworkEntry.Resource!.GetReferenceCount(pickup), FrameworkEntry.Resource.GetReferenceCount(plain)));
        Assert.Equal(row.LoadedIconSprite, row.CarImage!.Sprite);
        // The last step decides the picture, however the earlier loads finish; a disposed row must
        // end with none.
        object? expected = dispose ? null : steps[^1] == 1 ? pickup : plain;
        Assert.True(ReferenceEquals(expected, row.LoadedIconSprite), what);
    }

    [Fact]
    public void Without_a_loaded_player_car_go_and_a_paid_try_throw_and_the_form_stays_open()
    {
        // The ad can be shown and pays, so TRY gets past the ad and reaches the same missing-car
        // check as GO.
        var ads = new FakeRewardAds(canShow: true, pays: true);
        RegisterAds(ads);
        ChooseCarForm form = host.Open<ChooseCarForm>(FormType.ChooseCarForm);
        CarPanel row = Rows(form)[0];

        Assert.Equal("current player car is not load", Assert.Throws<GameLogicException>(() => form.OnSelectCar(row)).Message);
        Assert.Equal("current player car is not load", Assert.Throws<GameLogicException>(() => form.OnTryCar(row)).Message);

        // One ad for two calls: GO asks for none, and TRY fails only after its ad was shown.
        Assert.Equal(1, ads.Shown);
        Assert.True(UIUtility.IsFormOpened(FormType.ChooseCarForm));
        Assert.Equal(1, host.Data.CurrentCarId);
    }

    [Theory]
    [InlineData("car list", "type error,expect: CarPanel, got: CrashCourse.Game.TestItem")]
    [InlineData("course list", "type error: CrashCourse.Game.TestItem")]
    public void A_list_row_of_another_kind_is_refused_when_it_is_made(string list, string message)
    {
        int formType = list == "car list" ? FormType.ChooseCarForm : FormType.ChooseLevelForm;
        host.UseLevel(2);
        host.Open<UIFormLogic>(formType);
        ScrollListEnhancement rows = UIUtility.GetForm(formType)!.GameObject.GetComponentInChildren<ScrollListEnhancement>()!;
        UIUtility.CloseForm(formType);
        // Pooled rows were made from the right template and would be handed out first. Emptying
        // the pool forces the next GetItem to build a row from the stranger.
        while (rows.ItemPool.Count > 0)
            rows.GetItem();
        var stranger = new GameObject("Stranger", rows.GameObject.Scene);
        stranger.AddComponent<RectTransform>();
        stranger.AddComponent<TestItem>();
        rows.ListTemplateRectTransform = stranger.GetComponent<RectTransform>();

        Assert.Equal(message, Assert.Throws<GameLogicException>(rows.GetItem).Message);
    }

    [Theory]
    [InlineData("car list")]
    [InlineData("course list")]
    public void The_close_button_closes_the_list_and_a_tap_beside_the_window_does_not(string list)
    {
        host.UseLevel(2);
        int formType = list == "car list" ? FormType.ChooseCarForm : FormType.ChooseLevelForm;
        UIFormLogic form = host.Open<UIFormLogic>(formType);
        // Waits for the pop-in to end, because the close button's screen point moves while the
        // window is still scaling.
        host.RunSeconds(ChooseCarForm.WindowPopDuration);
        Button close = form is ChooseCarForm cars ? cars.CloseButton! : ((ChooseLevelForm)form).CloseButton!;

        host.Tap(new Vector2(20f, 20f));
        host.Run(2);
        Assert.True(UIUtility.IsFormOpened(formType));

        host.Tap(host.ScreenPoint(close));
        host.Run(2);
        // Also rules out a form that is still opening, which IsFormOpened alone would let through.
        Assert.False(UIUtility.IsFormOpenedOrOpening(formType));
    }

    [Fact]
    public void Two_quick_taps_on_the_hidden_corner_open_the_ad_debugger()
    {
        ChooseCarForm form = host.Open<ChooseCarForm>(FormType.ChooseCarForm);
        host.RunSeconds(0.5f);
        MultiClickInvoker corner = form.GameObject.GetComponentInChildren<MultiClickInvoker>()!;

        host.Tap(host.ScreenPoint(corner));
        // Checked between the taps, so that a corner reacting to a single tap fails here.
        Assert.DoesNotContain(host.Log.Lines, l => l.Message == "show mediation debugger");
        host.Tap(host.ScreenPoint(corner));

        Assert.Single(host.Log.Lines, l => l.Message == "show mediation debugger");
    }

    /// <summary>
    /// Builds a table row with only the varying values as arguments. The entity is the same for
    /// each car, and the lucky-box order follows the Id.
    /// </summary>
    internal static CarTable.Value Car(int id, string name, string icon, float speed, float weight, bool lucky) =>
        new() { Id = id, Name = name, Entity = "Car_1", Icon = icon, Speed = speed, Weight = weight, AvaliableInLuckyBox = lucky, OrderInLuckyBox = id };

    /// <summary>
    /// The cast throws if a list item is not a CarPanel, so a wrong row kind shows up here and not
    /// as a missing car.
    /// </summary>
    internal static List<CarPanel> Rows(ChooseCarForm form) =>
        form.CarListEnhancement!.AllItems.Cast<CarPanel>().ToList();

    /// <summary>
    /// The form is not handed the ad source; it reaches it through the registered system, so
    /// registration must come before the TRY call.
    /// </summary>
    private static void RegisterAds(FakeRewardAds ads)
    {
        SettingUtility.AdvertisementSetting = new AdvertisementSetting();
        var system = new AdvertisementSystem();
        SystemEntry.AddSystem(system);
        system.RewardSource = ads;
    }
}

/// <summary>A rewarded-ad source that answers as told and counts the ads shown.</summary>
internal sealed class FakeRewardAds(bool canShow, bool pays) : IRewardAdSource
{
    public int Shown { get; private set; }

    public bool CanShow() => canShow;

    /// <summary>
    /// Counts first and calls back before returning. The count thus stays right when the callback
    /// throws, and that exception comes straight out of the caller's TRY.
    /// </summary>
    public void Show(Action<bool> onComplete)
    {
        Shown++;
        onComplete(pays);
    }
}
