using System.Numerics;
using System.Reflection;
using CrashCourse.Engine.Core;
using CrashCourse.Game;
using Xunit;

namespace CrashCourse.Playtests;

/// <summary>
/// The car list from course 2's ready screen and the course list from its garage, played headless through the real
/// forms and the one pointer: the list's backdrop takes a stray tap, GO on the loaded car reloads nothing, GO on
/// another car brings the garage back with it and the run and its restart keep it; with the debug level-select
/// switch on, the course list's first row (this course) only closes, the second restarts into course 3.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class CarAndCourseListPlaytests : IDisposable
{
    private const int Fps = GameSession.FramesPerSecond;

    private readonly GameSession session = new("car-course-lists");
    private readonly GarageSession garage;

    public CarAndCourseListPlaytests()
    {
        garage = new GarageSession(session);
    }

    public void Dispose() => session.Dispose();

    [Fact]
    public void Go_on_another_car_from_the_ready_screen_returns_to_the_garage_with_it_and_the_run_and_its_restart_keep_it()
    {
        garage.SeedCourseTwo(coins: 0, data =>
        {
            data.FirstGuided = true;
            data.SecondGuided = true;
            data.UnlockCar(2);
            // Course 3 is open already, so a run to the end ground offers the claim (an unlock would reload the
            // scene, which brings the course's own car back).
            data.UnlockedMaxMapLevel = 3;
        });
        garage.BootToGarage();
        garage.TapStartButton();
        session.RunUntil(() => session.Status == GameStatus.Ready, 40 * Fps, "the start never reached the ready screen");
        session.RunSeconds(1.5f);

        ChooseCarForm list = OpenCarList();
        Assert.Equal([1, 2], list.ShownCarValues.Select(c => c.Id));
        Assert.Equal(["Pickup", "Bruiser"], Rows(list).Select(r => r.CarNameText!.Content));

        // Beside the window the backdrop takes the tap: no run starts and the list stays.
        int heard = session.Statuses.Count;
        Vector2 beside = GameSession.PointOn(list.GameObject.Transform.Find("Backdrop")!.GameObject);
        session.Tap(beside);
        session.RunSeconds(0.5f);
        Assert.Equal((GameStatus.Ready, heard), (session.Status, session.Statuses.Count));
        Assert.True(UIUtility.IsFormOpened(FormType.ChooseCarForm));

        // GO on the loaded car only closes the list.
        CarEntity before = GameSession.FindCar();
        session.Tap(GameSession.PointOn(Row(list, 1).GoButton!.GameObject));
        session.RunSeconds(0.5f);
        Assert.False(UIUtility.IsFormOpenedOrOpening(FormType.ChooseCarForm));
        Assert.Equal((GameStatus.Ready, heard), (session.Status, session.Statuses.Count));
        Assert.Same(before, GameSession.FindCar());

        // GO on car 2: saved, and the garage comes back with it.
        list = OpenCarList();
        session.Tap(GameSession.PointOn(Row(list, 2).GoButton!.GameObject));
        garage.WaitForGarage("the car change");
        Assert.Equal([GameStatus.Loading, GameStatus.PartMergeReady], session.Statuses.Skip(heard));
        Assert.Equal(("Car_2", 2), (GameSession.FindCar().Name, GarageSession.Data.CurrentCarId));
        Assert.False(UIUtility.IsFormOpenedOrOpening(FormType.ChooseCarForm));

        // The run drives car 2, and the restart after it keeps car 2.
        garage.TapStartButton();
        session.RunUntil(() => session.Status == GameStatus.Ready, 40 * Fps, "the start with car 2 never reached the ready screen");
        session.HoldThroughTheRun();
        session.RunUntil(() => session.Status == GameStatus.CarJumpOut, 40 * Fps, "car 2 never reached the launch");
        Assert.Equal("Car_2", GameSession.FindCar().Name);
        session.RunUntil(() => UIUtility.IsFormOpened(FormType.EvaluationForm), 60 * Fps, "car 2's run was never evaluated");
        GameObject claim = UIUtility.GetForm<EvaluationForm>(FormType.EvaluationForm)!.GainCoinButton!.GameObject;
        session.RunUntil(() => claim.ActiveInHierarchy && claim.Transform.LocalScale.X > 0.99f, 10 * Fps, "the claim button never came up");
        session.Tap(GameSession.PointOn(claim));
        garage.WaitForGarage("the restart after car 2's run");
        Assert.Equal(("Car_2", 2), (GameSession.FindCar().Name, GarageSession.Data.CurrentCarId));
        Assert.Empty(session.Errors);
    }

    [Fact]
    public void With_the_switch_on_the_course_list_closes_on_this_course_and_restarts_into_the_next()
    {
        garage.SeedCourseTwo(coins: 0, data =>
        {
            data.FirstGuided = true;
            data.SecondGuided = true;
        });
        session.Boot();
        EnableLevelSelect();
        garage.WaitForGarage("the course load");
        Assert.True(GarageSession.Form.changeLevelButton!.GameObject.ActiveInHierarchy);

        ChooseLevelForm list = OpenCourseList();
        int heard = session.Statuses.Count;
        session.Tap(GameSession.PointOn(CourseRow(list, "LEVEL 1").GoButton!.GameObject));
        session.RunSeconds(1f);
        Assert.False(UIUtility.IsFormOpenedOrOpening(FormType.ChooseLevelForm));
        Assert.Equal((GameStatus.PartMergeReady, heard, 2), (session.Status, session.Statuses.Count, GarageSession.Data.CurrentMapLevel));

        list = OpenCourseList();
        session.Tap(GameSession.PointOn(CourseRow(list, "LEVEL 2").GoButton!.GameObject));
        session.RunUntil(() => session.Status == GameStatus.Loading, 5 * Fps, "LEVEL 2 did not restart the game");
        garage.WaitForGarage("the course change");
        Assert.Equal(3, GarageSession.Data.CurrentMapLevel);
        Assert.Equal("Map_03", Map.Current!.GameObject.Scene.Name);
        Assert.Empty(session.Errors);
    }

    private ChooseCarForm OpenCarList()
    {
        MainForm main = UIUtility.GetForm<MainForm>(FormType.MainForm) ?? throw new Xunit.Sdk.XunitException("the ready screen is not open");
        ChangeCarPanel panel = main.AllStaticElements.OfType<ChangeCarPanel>().Single();
        session.Tap(GameSession.PointOn(panel.ChangeCarButton1!.GameObject));
        session.RunUntil(() => UIUtility.IsFormOpened(FormType.ChooseCarForm), 2 * Fps, "CARS did not open the car list");
        session.RunSeconds(ChooseCarForm.WindowPopDuration + 0.2f);
        return UIUtility.GetForm<ChooseCarForm>(FormType.ChooseCarForm)!;
    }

    private ChooseLevelForm OpenCourseList()
    {
        session.Tap(GameSession.PointOn(GarageSession.Form.changeLevelButton!.GameObject));
        session.RunUntil(() => UIUtility.IsFormOpened(FormType.ChooseLevelForm), 2 * Fps, "the course button did not open the course list");
        session.RunSeconds(ChooseLevelForm.WindowPopDuration + 0.2f);
        return UIUtility.GetForm<ChooseLevelForm>(FormType.ChooseLevelForm)!;
    }

    private static List<CarPanel> Rows(ChooseCarForm list) => list.CarListEnhancement!.AllItems.Cast<CarPanel>().ToList();

    private static CarPanel Row(ChooseCarForm list, int carId) => Rows(list).Single(r => r.CurrentCarValue!.Id == carId);

    private static LevelPanel CourseRow(ChooseLevelForm list, string label) =>
        list.ListEnhancement!.AllItems.Cast<LevelPanel>().Single(r => r.LevelNameText!.Content == label);

    // As a developer's Setting/DebugSettings.asset with enableLevelSelect would, for this boot only.
    private static void EnableLevelSelect()
    {
        const BindingFlags Static = BindingFlags.NonPublic | BindingFlags.Static;
        var settings = (DebugSettings)Activator.CreateInstance(typeof(DebugSettings), nonPublic: true)!;
        typeof(DebugSettings).GetField("enableLevelSelect", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(settings, true);
        typeof(DebugSettings).GetField("cachedInstance", Static)!.SetValue(null, settings);
        typeof(DebugSettings).GetField("isLoaded", Static)!.SetValue(null, true);
        Assert.True(DebugSettings.IsLevelSelectEnabled);
    }
}
