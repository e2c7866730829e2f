using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Physics;
using CrashCourse.Framework.Event;
using CrashCourse.Game;
using Xunit;

namespace CrashCourse.Playtests;

/// <summary>
/// Course 3, the desert launch site, headless from saves seeded on course 3 (unlocked, guides done): a bot with
/// every part at the course's maxima plays the garage, the first visit's fly-through and a held run to the end
/// ground, and unlocks course 4; the tuning on both level tables; and how often, over 20 seeded runs at the maxima,
/// the car touches each hazard. Distances and counts are written to the test output.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class Course3Playtests(ITestOutputHelper output) : IDisposable
{
    private const int Fps = GameSession.FramesPerSecond;
    private const int Course = 3;
    private const int MaxPartLevel = 4;

    private readonly GameSession session = new("coursethree");

    public void Dispose() => session.Dispose();

    [Fact]
    public void A_bot_with_parts_at_the_maxima_plays_the_fly_through_lands_on_the_end_ground_and_unlocks_course_4()
    {
        Seed("Level_01", MaxPartLevel);
        session.Boot(BotSeed);
        var garage = new GarageSession(session);
        garage.WaitForGarage("the boot on course 3");
        GameDataSystem data = GameDataSystem.Get()!;
        Assert.Equal((Course, 15, 15), (data.CurrentMapLevel, data.EngineLevel, data.BoostLevel));
        Assert.False(data.IsPanoramaCameraPlayed(Course));

        int flyThroughs = 0;
        GameSession.Events.Subscribe(GameEventID.OnPanoramaCameraActivity, (_, _) => flyThroughs++);
        garage.TapStartButton();
        session.RunUntil(() => session.Status == GameStatus.Ready, 30 * Fps, "the start from the garage never reached the ready screen");
        Assert.Equal(1, flyThroughs);
        Assert.True(data.IsPanoramaCameraPlayed(Course));

        session.HoldThroughTheRun();
        session.RunUntil(() => session.Status == GameStatus.CarJumpOut, 30 * Fps, "the car was never launched");
        session.RunUntil(() => UIUtility.IsFormOpened(FormType.EvaluationForm), 60 * Fps, "the run was still going 60 s after the launch");

        EvaluationForm evaluation = UIUtility.GetForm<EvaluationForm>(FormType.EvaluationForm)!;
        EvaluationForm.OpenParameter result = evaluation.CurrentOpenParameter!;
        output.WriteLine(FormattableString.Invariant($"seed {BotSeed}: jump {result.jumpDistance:F1} m, on the end ground: {result.reachEnd}"));
        Assert.True(result.reachEnd, $"the car came to rest at z {GameSession.FindCar().Transform.Position.Z:F1}, off the end ground");
        Assert.True(result.nextMapUnlocked);
        Assert.Equal((Course + 1, Course + 1), (result.nextMapId, data.UnlockedMaxMapLevel));
        Assert.Empty(session.Errors);

        GameObject unlock = evaluation.UnlockNextMapButton!.GameObject;
        session.RunUntil(() => unlock.ActiveInHierarchy && unlock.Transform.LocalScale.X > 0.99f, 10 * Fps, "the unlock button never came up");
        int loadsBefore = session.Statuses.Count(s => s == GameStatus.Loading);
        session.Tap(GameSession.PointOn(unlock));
        session.RunUntil(() => session.Statuses.Count(s => s == GameStatus.Loading) > loadsBefore, 5 * Fps, "the unlock did not start loading the next course");
        Assert.Equal(Course + 1, data.CurrentMapLevel);

        string next = LevelTable.valueDic[Course + 1].Scene;
        if (File.Exists(AssetDatabase.GetFullPath("Scene/" + next + ".scene.json")))
        {
            garage.WaitForGarage("the unlock into course 4");
            Assert.True(UIUtility.IsFormOpened(FormType.MergeForm));
            Assert.Empty(ErrorOverlay.Lines);
            Assert.Empty(session.Errors);
        }
        else
        {
            // Course 4 is not built on this branch yet: its load fails on the overlay, naming the scene.
            for (int frame = 0; frame < 10 * Fps && ErrorOverlay.Lines.Count == 0; frame++)
                session.Host.RunFrame();
            output.WriteLine("the overlay: " + string.Join(" | ", ErrorOverlay.Lines));
            Assert.Contains(ErrorOverlay.Lines, line => line.Contains(next, StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData("Level_01", 0, 6, false, 7)]
    [InlineData("Level_01", MaxPartLevel, 15, true, BotSeed)]
    [InlineData("Level_02", 0, 7, false, 7)]
    [InlineData("Level_02", MaxPartLevel, 19, true, Level02MaxSeed)]
    public void Default_parts_land_short_of_the_end_ground_and_parts_at_the_maxima_reach_it(string table, int partLevel, int engineAndBoost, bool reachesEnd, int seed)
    {
        Seed(table, partLevel);
        session.Boot(seed);
        var garage = new GarageSession(session);
        garage.WaitForGarage("the boot on course 3");
        garage.TapStartButton();
        session.RunUntil(() => session.Status == GameStatus.Ready, 30 * Fps, "the start from the garage never reached the ready screen");
        GameDataSystem data = GameDataSystem.Get()!;
        Assert.Equal((Course, engineAndBoost, engineAndBoost), (data.CurrentMapLevel, data.EngineLevel, data.BoostLevel));

        EvaluationForm.OpenParameter result = CourseBot.HoldToEvaluation(session);
        output.WriteLine(FormattableString.Invariant(
            $"{table}, parts at level {partLevel}: engine {data.EngineLevel}, boost {data.BoostLevel}, jump {result.jumpDistance:F1} m, {(result.reachEnd ? "on the end ground" : "short of the end ground")}"));
        Assert.Equal(reachesEnd, result.reachEnd);
        Assert.Empty(session.Errors);
    }

    /// <summary>Long, and its counts hang on every draw of the run: run it when the hazards' timing changes.</summary>
    [Fact(Explicit = true)]
    public void Over_20_seeded_runs_at_the_maxima_the_car_touches_every_hazard_and_some_hazard_in_most_runs()
    {
        var touches = new Dictionary<string, int>();
        int runsWithATouch = 0;
        int runsOnTheEnd = 0;
        for (int seed = FirstTouchSeed; seed < FirstTouchSeed + 20; seed++)
        {
            using var run = new GameSession("coursethree-touch");
            (SortedSet<string> touched, bool onEnd) = TouchRun(run, seed);
            foreach (string hazard in touched)
                touches[hazard] = touches.GetValueOrDefault(hazard) + 1;
            runsWithATouch += touched.Count > 0 ? 1 : 0;
            runsOnTheEnd += onEnd ? 1 : 0;
            output.WriteLine($"seed {seed}: {(touched.Count == 0 ? "no hazard" : string.Join(", ", touched))}{(onEnd ? ", on the end ground" : "")}");
        }
        output.WriteLine($"runs touching a hazard: {runsWithATouch} of 20; on the end ground: {runsOnTheEnd} of 20");
        foreach (string hazard in HazardNames)
            output.WriteLine($"{hazard}: {touches.GetValueOrDefault(hazard)}");

        Assert.All(HazardNames, hazard => Assert.True(touches.GetValueOrDefault(hazard) >= 1, $"no run touched {hazard}"));
        Assert.True(runsWithATouch > 10, $"only {runsWithATouch} of 20 runs touched a hazard");
    }

    // The level-1 bot's seed and the second table's maxima seed: runs in which no hazard keeps the car off the end ground.
    private const int BotSeed = 11;
    private const int Level02MaxSeed = 1;

    // The 20 seeds of the touch count.
    private const int FirstTouchSeed = 21;

    private static readonly string[] HazardNames = ["RocketRed", "RocketBlue", "Meteorite", "LaserGateHigh", "LaserGateLow"];

    /// <summary>A save on course 3 of <paramref name="table"/>, unlocked, guides done, every equipped part at <paramref name="partLevel"/>.</summary>
    private void Seed(string table, int partLevel) => Seed(session, table, partLevel);

    private static void Seed(GameSession game, string table, int partLevel) => CourseBot.Seed(game, Course, table, partLevel);

    /// <summary>One run at the maxima of the first table: the hazards whose colliders the car hit or whose beam it entered, and whether it ended on the end ground.</summary>
    private static (SortedSet<string> Touched, bool OnEnd) TouchRun(GameSession run, int seed)
    {
        Seed(run, "Level_01", MaxPartLevel);
        run.Boot(seed);
        new GarageSession(run).WaitForGarage("the boot on course 3");
        Dictionary<Collider, string> owners = HazardColliders();
        var touched = new SortedSet<string>();
        GameSession.Events.Subscribe(GameEventID.OnCarCollisionEnter, (_, e) =>
        {
            if (e is OnCarCollisionEnterEventArgs { collision: { } hit } && owners.TryGetValue(hit.Collider, out string? hazard))
                touched.Add(hazard);
        });
        GameSession.Events.Subscribe(GameEventID.OnTriggerEnter, (_, e) =>
        {
            if (e is OnTriggerEnterEventArgs { triggerCollider: { } beam } && owners.TryGetValue(beam, out string? hazard))
                touched.Add(hazard);
        });
        CommonUtility.StartGame();
        run.RunUntil(() => run.Status == GameStatus.Ready, 30 * Fps, "the start never reached the ready screen");
        bool onEnd = CourseBot.HoldToEvaluation(run).reachEnd;
        Assert.Empty(run.Errors);
        return (touched, onEnd);
    }

    /// <summary>
    /// The colliders of each hazard of the loaded course by the hazard's name: what moves (a rocket's vehicle, whose
    /// parts a break detaches, a meteorite's rock) and a laser's beam; pads, towers and pillars are scenery.
    /// </summary>
    private static Dictionary<Collider, string> HazardColliders()
    {
        var owners = new Dictionary<Collider, string>();
        var roots = new List<GameObject>();
        CrashCourse.Game.Map.Current!.GameObject.Scene.GetRootGameObjects(roots);
        foreach (GameObject root in roots)
        {
            foreach (Rocket rocket in All<Rocket>(root))
                Own(owners, rocket.moveRoot!, rocket.GameObject.Name);
            foreach (Meteorite meteorite in All<Meteorite>(root))
                Own(owners, meteorite.Transform, meteorite.GameObject.Name);
            foreach (LaserStation laser in All<LaserStation>(root))
                Own(owners, laser.laserRoot!, laser.GameObject.Name);
        }
        return owners;
    }

    private static void Own(Dictionary<Collider, string> owners, Transform root, string hazard)
    {
        foreach (Collider collider in All<Collider>(root.GameObject))
            owners[collider] = hazard;
    }

    private static List<T> All<T>(GameObject root)
        where T : class
    {
        var all = new List<T>();
        root.GetComponentsInChildren(all, includeInactive: true);
        return all;
    }
}
