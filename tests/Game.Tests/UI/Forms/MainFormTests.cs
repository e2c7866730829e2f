/*
 * Tests the ready screen through the pointer of FormTestHost: upgrade cards, the slide-out, the
 * settings switches and the way to the car list. A test sets levels and coins in the save first,
 * then calls OpenMainForm, which returns after the slide-in so that elements stand at their final
 * places. ScreenPoint turns an element into a pixel position, and Press, Release and Tap run the
 * frames that deliver the input. Outcomes are checked on the panel and in the save data. The price
 * tests call a static method and open no form.
 */
using CrashCourse.Engine.UI;

namespace CrashCourse.Game.Tests.UI.Forms;

/// <summary>The ready screen from its shipped asset: upgrade prices and purchases, the slide-out, the switches and the change-car seam.</summary>
[Collection(HostCollection.Name)]
public sealed class MainFormTests : IDisposable
{
    /// <summary>
    /// A screen point near the left edge and high up, away from the upgrade cards, where presses
    /// are let go.
    /// </summary>
    private static readonly Vector2 Elsewhere = new(60f, 1700f);

    /// <summary>
    /// A new host per test resets the static state, so a price row added by one test does not reach
    /// the next.
    /// </summary>
    private readonly MainFormTestHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0, 1756)]
    [InlineData(1, 1824)]
    [InlineData(10, 2572)]
    [InlineData(50, 11856)]
    public void Without_a_table_row_the_price_follows_the_growth_curve_rounded_half_to_even(int level, int price) =>
        Assert.Equal(price, PropertyUpgradePanel.GetUpgradePrice(level));

    [Fact]
    public void A_table_row_wins_over_the_curve_for_its_level_only()
    {
        // The row replaces the curve's 2572 for level 10, while level 1 keeps its 1824.
        UpgradePriceTable.valueDic[10] = new UpgradePriceTable.Value { Id = 10, CoinPrice = 560 };

        Assert.Equal((560, 1824), (PropertyUpgradePanel.GetUpgradePrice(10), PropertyUpgradePanel.GetUpgradePrice(1)));
    }

    [Theory]
    [InlineData(PlayerProperty.Engine)]
    [InlineData(PlayerProperty.Boost)]
    [InlineData(PlayerProperty.Bonus)]
    public void With_exactly_the_price_a_press_released_elsewhere_buys_one_level_and_the_next_press_is_refused(PlayerProperty property)
    {
        host.UseLevel(2);
        // All three properties start at 3, a sum of 9, so a sum of 10 later proves that exactly
        // one level was bought.
        host.Data.EngineLevel = 3;
        host.Data.BoostLevel = 3;
        host.Data.BonusLevel = 3;
        // The balance equals the price to the coin, which tests the boundary and leaves 0 after
        // the purchase.
        host.Data.IncreaseCoin(PropertyUpgradePanel.GetUpgradePrice(3));
        MainForm form = host.OpenMainForm();
        PropertyUpgradePanel panel = MainFormTestHost.Panel<PropertyUpgradePanel>(form, p => p.PlayerProperty == property);
        Assert.True(panel.CanUpgradeByCoin && panel.IsActiveLook);
        Assert.Equal(("LEVEL 3", "1969"), (panel.LevelText!.Content, panel.UpgradePriceText!.Content));

        host.Press(host.ScreenPoint(panel));
        Assert.True(panel.IsPressing);
        Assert.Equal(1.1f, panel.IconTransform!.Transform.LocalScale.X, 4);
        // The purchase completes on release, and the pointer need not be over the card any more.
        // The press alone buys nothing, as the slide-out test shows with a held press.
        host.Release(Elsewhere);
        host.Run(3);

        Assert.Equal(0, host.Data.CoinCount);
        Assert.Equal(4, Level(property));
        Assert.Equal(10, host.Data.EngineLevel + host.Data.BoostLevel + host.Data.BonusLevel);
        Assert.True(host.Data.PropertyUpgradeGuided);
        // The upgrade and its charge are on disk at once.
        GameDataSystem.PersistenceData saved = PersistenceDataReader.Read(File.ReadAllText(host.SavePath));
        Assert.Equal((0, 10), (saved.coin, saved.engineLevel + saved.boostLevel + saved.bonusLevel));
        Assert.Equal(("LEVEL 4", PropertyUpgradePanel.GetUpgradePrice(4).ToString(CultureInfo.InvariantCulture)), (panel.LevelText.Content, panel.UpgradePriceText.Content));
        Assert.False(panel.IsPressing);
        Assert.Equal(1f, panel.IconTransform.Transform.LocalScale.X, 4);
        Assert.True(panel.LevelUpText!.Color.A > 0f, "the level-up text shows while it rises");
        // The look stays available until the form opens again; the press is refused all the same.
        Assert.True(panel.IsActiveLook);
        Assert.False(panel.CanUpgradeByCoin);
        // With 0 coins left the press is not even accepted, so the level stays at 4 after the
        // release.
        host.Press(host.ScreenPoint(panel));
        Assert.False(panel.IsPressing);
        host.Release(Elsewhere);
        Assert.Equal(4, Level(property));
    }

    [Fact]
    public void A_panel_without_the_coins_is_grayed_still_and_refuses_the_press()
    {
        host.UseLevel(2);
        // One coin short of the price, the closest balance that must still be refused.
        host.Data.IncreaseCoin(PropertyUpgradePanel.GetUpgradePrice(0) - 1);
        MainForm form = host.OpenMainForm();
        // Without a match function this returns the first upgrade card in the form's element list.
        PropertyUpgradePanel panel = MainFormTestHost.Panel<PropertyUpgradePanel>(form);

        host.Press(host.ScreenPoint(panel));
        host.Release(Elsewhere);

        Assert.False(panel.IsActiveLook);
        Assert.Equal((0, PropertyUpgradePanel.GetUpgradePrice(0) - 1), (host.Data.EngineLevel, host.Data.CoinCount));
    }

    [Fact]
    public void An_affordable_card_shakes_after_the_slide_in_and_a_grayed_one_stays_still()
    {
        host.UseLevel(2);
        // Level 40 costs far more than the balance, which covers just a level 0 price, so the
        // bonus card is grayed while the engine card is affordable.
        host.Data.BonusLevel = 40;
        host.Data.IncreaseCoin(PropertyUpgradePanel.GetUpgradePrice(0));
        MainForm form = host.OpenMainForm();
        Transform engineIcon = MainFormTestHost.Panel<PropertyUpgradePanel>(form, p => p.PlayerProperty == PlayerProperty.Engine).IconTransform!.Transform;
        Transform bonusIcon = MainFormTestHost.Panel<PropertyUpgradePanel>(form, p => p.PlayerProperty == PlayerProperty.Bonus).IconTransform!.Transform;

        float engineTurn = 0f, bonusTurn = 0f;
        // A shaking icon passes through its upright position, so a single frame could read zero.
        // The largest turn over 60 frames is kept instead.
        for (int frame = 0; frame < 60; frame++)
        {
            host.Run(1);
            engineTurn = MathF.Max(engineTurn, MathF.Abs(Angle(engineIcon.Rotation)));
            bonusTurn = MathF.Max(bonusTurn, MathF.Abs(Angle(bonusIcon.Rotation)));
        }

        // In degrees: the engine icon must visibly turn but stay within its swing.
        Assert.InRange(engineTurn, 1f, 10.5f);
        Assert.Equal(0f, bonusTurn, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Once_the_slide_out_starts_no_press_upgrades_and_the_form_closes_itself(bool pressHeldBefore)
    {
        host.UseLevel(2);
        // Far above the level 0 price of 1756, so a refusal here cannot be due to the coins.
        host.Data.IncreaseCoin(10000);
        MainForm form = host.OpenMainForm();
        PropertyUpgradePanel panel = MainFormTestHost.Panel<PropertyUpgradePanel>(form);
        // Taken before the slide-out starts, because the card moves once it does.
        Vector2 onCard = host.ScreenPoint(panel);

        // The press comes either before the slide-out, and is then still held when it starts, or
        // after it. Neither may buy on release.
        if (pressHeldBefore)
            host.Press(onCard);
        form.CloseWithAnimation();
        if (!pressHeldBefore)
            host.Press(onCard);
        host.Release(Elsewhere);

        Assert.False(panel.IsPressing);
        Assert.Equal((0, 10000), (host.Data.EngineLevel, host.Data.CoinCount));
        Assert.True(form.IsSlidingOut);
        // The form closes itself when the slide-out ends; no further call is made here.
        host.RunSeconds(form.ElementsSlideOutDuration + 0.1f);
        Assert.False(UIUtility.IsFormOpenedOrOpening(FormType.MainForm));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_change_car_button_shows_only_after_the_tutorial_level_and_the_upgrade_cards_on_every_level(int level, bool shown)
    {
        host.UseLevel(level);
        MainForm form = host.OpenMainForm();

        // Without this check the loop below would pass on an empty list.
        Assert.NotEmpty(form.InactiveGameObjectsInTutorialLevel);
        foreach (GameObject hidden in form.InactiveGameObjectsInTutorialLevel)
            Assert.Equal(shown, hidden.ActiveSelf);
        // Course 1 is passed with upgrades bought here, so its cards stay.
        Assert.All(form.AllStaticElements.OfType<PropertyUpgradePanel>(), card => Assert.True(card.GameObject.ActiveInHierarchy, card.GameObject.Path));
    }

    [Theory]
    [InlineData("sound")]
    [InlineData("vibration")]
    public void A_switch_tapped_in_the_expanded_settings_flips_the_saved_switch_and_the_system_and_its_look_follows(string which)
    {
        var sound = new SoundSystem();
        var vibration = new VibrationSystem();
        // The base host registers no sound or vibration system, so both are added before the form
        // opens.
        SystemEntry.AddSystem(sound);
        SystemEntry.AddSystem(vibration);
        // A live audio source makes the effect of the sound switch visible through its Mute flag.
        GameAudioSource playing = sound.ObtainAudioSource();
        MainForm form = host.OpenMainForm();
        SettingButton settings = MainFormTestHost.Panel<SettingButton>(form);
        ToggleButton toggle = which == "sound" ? settings.SoundButton! : settings.VibrateButton!;
        Assert.True(toggle.ActiveImage!.Enabled);

        host.Tap(host.ScreenPoint(settings.GearButton!));
        // The switches travel out from the gear, so their screen point is taken after the
        // expansion has finished.
        host.RunSeconds(0.6f);
        Assert.True(settings.IsExpand);
        host.Tap(host.ScreenPoint(toggle));
        host.Run(2);

        // The tapped switch goes off and the other stays on: for "sound" that is false and true.
        bool soundOn = which != "sound", vibrationOn = which == "sound";
        Assert.Equal((soundOn, vibrationOn), (host.Data.IsSoundEnabled, host.Data.IsVibrationEnabled));
        Assert.Equal((!soundOn, vibrationOn), (playing.Mute, vibration.CanVibrate()));
        Assert.Equal((false, true), (toggle.ActiveImage.Enabled, toggle.DeactiveImage!.Enabled));

        // A second tap must restore the saved switch, the audio source and the image.
        host.Tap(host.ScreenPoint(toggle));
        host.Run(2);
        Assert.True(host.Data.IsSoundEnabled && host.Data.IsVibrationEnabled && !playing.Mute);
        Assert.True(toggle.ActiveImage.Enabled);
    }

    [Fact]
    public void Two_quick_gear_taps_end_collapsed_with_both_switches_back_at_the_gear_and_faded_out()
    {
        MainForm form = host.OpenMainForm();
        SettingButton settings = MainFormTestHost.Panel<SettingButton>(form);
        Vector2 gear = host.ScreenPoint(settings.GearButton!);

        host.Tap(gear);
        // The second tap lands while the expansion is still running, so the collapse has to start
        // from half-way positions.
        host.Run(3);
        host.Tap(gear);
        host.RunSeconds(0.6f);

        Assert.False(settings.IsExpand);
        foreach (ToggleButton toggle in new[] { settings.SoundButton!, settings.VibrateButton! })
        {
            Assert.Equal(0f, toggle.RootCanvasGroup!.Alpha, 3);
            // Collapsed switches sit on the settings button's own position, within a thousandth of
            // a world unit.
            Assert.True(Vector3.Distance(settings.Transform.Position, toggle.Transform.Position) < 1e-3f);
        }
    }

    /// <summary>
    /// Offsets are in canvas units from the anchor's pivot; ScreenPoint scales them by 0.01 to
    /// world units, so −74 is 0.74 below.
    /// </summary>
    [Theory]
    [InlineData("button", 0f, 0f)]
    [InlineData("label", 0f, -74f)]
    [InlineData("area", -110f, -110f)]
    public void The_change_car_buttons_and_their_touch_area_open_the_car_list(string where, float dx, float dy)
    {
        // Level 2, because the change-car button is hidden on level 1.
        host.UseLevel(2);
        MainForm form = host.OpenMainForm();
        ChangeCarPanel panel = MainFormTestHost.Panel<ChangeCarPanel>(form);
        // The first case aims at the button itself, the other two at points measured from the
        // panel.
        Component anchor = where == "button" ? panel.ChangeCarButton1! : panel;

        host.Tap(host.ScreenPoint(anchor, new Vector2(dx, dy)));
        host.Run(2);

        Assert.True(UIUtility.IsFormOpened(FormType.ChooseCarForm));
    }

    /// <summary>
    /// For a turn about the z axis the quaternion's Z is the sine of half the angle, so Z = 0.0872
    /// gives about 10 degrees. The clamp stops a value rounded just past 1 from making Asin return
    /// NaN.
    /// </summary>
    private static float Angle(Quaternion rotation) => 2f * MathF.Asin(Math.Clamp(rotation.Z, -1f, 1f)) * 180f / MathF.PI;

    /// <summary>
    /// Reads the saved level of the property under test; Bonus falls to the default arm.
    /// </summary>
    private int Level(PlayerProperty property) => property switch
    {
        PlayerProperty.Engine => host.Data.EngineLevel,
        PlayerProperty.Boost => host.Data.BoostLevel,
        _ => host.Data.BonusLevel,
    };
}
