using System.Globalization;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Physics;
using CrashCourse.Framework.Event;
using CrashCourse.Game;
using Xunit;
using VantorPlane = CrashCourse.Game.Vantor.Plane;

namespace CrashCourse.Playtests;

/// <summary>
/// Course 2, the farm valley, headless from a save seeded on it (course 2 current and unlocked, the guides done, every
/// part at the course's maximum, level 3, on the first level table): the whole way from the garage to the end ground
/// and the unlock, and how often the car meets each hazard over 20 seeded runs.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class Course2Playtests(ITestOutputHelper output) : IDisposable
{
    private const int Fps = GameSession.FramesPerSecond;

    private readonly GameSession session = new("course2");

    public void Dispose() => session.Dispose();

    [Fact]
    public void A_car_at_the_maxima_plays_from_the_garage_through_the_fly_through_to_the_end_ground_and_unlocks_course_3()
    {
        CourseTwoSave.Seed(session, "Level_01", CourseTwoSave.MaximumPartLevel);
        var garage = new GarageSession(session);
        garage.BootToGarage();
        Assert.Equal(2, GameDataSystem.Get()!.CurrentMapLevel);
        Assert.True(UIUtility.IsFormOpened(FormType.MergeForm));

        var flyThrough = new List<double>();
        GameSession.Events.Subscribe(GameEventID.OnPanoramaCameraActivity, (_, _) => flyThrough.Add(Time.UnscaledTime));
        garage.TapStartButton();
        session.RunUntil(() => session.Status == GameStatus.Ready, 30 * Fps, "the start from the garage never reached the ready screen");
        Assert.Single(flyThrough);
        Assert.InRange(Time.UnscaledTime - flyThrough[0], 10.0 - (2.0 / Fps), 10.0 + (10.0 / Fps));
        GameDataSystem data = GameDataSystem.Get()!;
        Assert.Equal((8, 8), (data.EngineLevel, data.BoostLevel));

        session.HoldThroughTheRun();
        session.RunUntil(() => session.Status == GameStatus.CarJumpOut, 30 * Fps, "the car never reached the launch");
        double launch = Time.UnscaledTime;
        session.RunUntil(() => UIUtility.IsFormOpened(FormType.EvaluationForm), 60 * Fps, "the run was still going 60 s after the launch");
        Assert.True(Time.UnscaledTime - launch < 60.0);

        EvaluationForm evaluation = UIUtility.GetForm<EvaluationForm>(FormType.EvaluationForm)!;
        EvaluationForm.OpenParameter result = evaluation.CurrentOpenParameter!;
        output.WriteLine(FormattableString.Invariant($"jump {result.jumpDistance:F1} m, on the end ground: {result.reachEnd}"));
        Assert.True(result.reachEnd, $"the car came to rest at z {GameSession.FindCar().Transform.Position.Z:F1}, off the end ground");
        Assert.True(result.nextMapUnlocked);
        Assert.Equal((3, 3), (result.nextMapId, data.UnlockedMaxMapLevel));

        GameObject unlock = evaluation.UnlockNextMapButton!.GameObject;
        session.RunUntil(() => unlock.ActiveInHierarchy && unlock.Transform.LocalScale.X > 0.99f, 10 * Fps, "the unlock button never came up");
        session.Tap(GameSession.PointOn(unlock));
        string next = LevelTable.valueDic[3].Scene;
        if (DeveloperScene.Exists(next))
        {
            garage.WaitForGarage("the advance to course 3");
            Assert.Equal(3, data.CurrentMapLevel);
            Assert.Empty(ErrorOverlay.Lines);
        }
        else
        {
            // Course 3 is built on another branch; until it lands, its missing scene is all the advance meets.
            session.RunUntil(() => ErrorOverlay.Lines.Count > 0 || session.Status == GameStatus.PartMergeReady, 20 * Fps, "the advance to course 3 never ended");
            Assert.Contains(ErrorOverlay.Lines, line => line.Contains(next, StringComparison.Ordinal));
            ErrorOverlay.Clear();
            return;
        }
        Assert.Empty(session.Errors);
    }

    [Fact]
    public void A_hazard_that_hits_the_car_cuts_to_the_close_up_for_1_5_s_and_then_to_the_chase_camera()
    {
        // Seed 101's first visit: the blue balloon's basket meets the car over the valley.
        CourseTwoSave.Seed(session, "Level_01", CourseTwoSave.MaximumPartLevel);
        session.Boot(seed: 101);
        new GarageSession(session).WaitForGarage("the course load");
        using var recorder = new HazardTouchRecorder(Map.Current!.GameObject.Scene);
        MapCamera director = MapCamera.Current!;
        IReadOnlyList<CameraSwitchConfig> configs = director.CameraSwitchTriggerConfigs;
        CameraSwitchConfig closeUp = configs.Single(c => c.CutInByCollider && c.CameraHoldDuration > 0f);
        Assert.Equal(1.5f, closeUp.CameraHoldDuration);
        CameraSwitchConfig chase = configs[configs.ToList().IndexOf(closeUp) + 1];
        Assert.NotSame(configs[^1], chase);

        CommonUtility.StartGame();
        session.RunUntil(() => session.Status == GameStatus.Ready, 30 * Fps, "the start never reached the ready screen");
        session.HoldThroughTheRun();
        session.RunUntil(() => recorder.Touched.Count > 0, 30 * Fps, "no hazard met the car");
        session.RunFrames(1);
        Assert.Same(closeUp, director.CurrentActiveCameraSwitchConfig);
        double cut = Time.UnscaledTime;
        session.RunUntil(() => director.CurrentActiveCameraSwitchConfig != closeUp, 3 * Fps, "the close-up never handed over");
        Assert.Same(chase, director.CurrentActiveCameraSwitchConfig);
        Assert.InRange(Time.UnscaledTime - cut, 1.5 - (2.0 / Fps), 1.5 + (2.0 / Fps));
        Assert.Empty(session.Errors);
    }

    /// <summary>Long, and its counts hang on every draw of the run: run it when the hazards' timing changes.</summary>
    [Fact(Explicit = true)]
    public void Over_20_seeded_runs_at_the_maxima_the_car_meets_every_hazard_and_some_hazard_in_most_runs()
    {
        CourseTwoSave.Seed(session, "Level_01", CourseTwoSave.MaximumPartLevel);
        string seeded = CourseTwoSave.Keep(session);
        using var cleanUp = new FolderRemoval(seeded);
        var touches = new Dictionary<string, int>();
        int runsWithAHazard = 0, runsOnTheEnd = 0;
        for (int run = 0; run < 20; run++)
        {
            // The first ten are the course's first visit (the fly-through plays after the start); the rest come back to it.
            bool firstVisit = run < 10;
            CourseTwoSave.Restore(seeded, session);
            if (!firstVisit)
                CourseTwoSave.MarkFlyThroughPlayed(session);
            var garage = new GarageSession(session);
            session.Boot(seed: 100 + run);
            garage.WaitForGarage("the course load");
            using var recorder = new HazardTouchRecorder(Map.Current!.GameObject.Scene);
            foreach (string hazard in recorder.Hazards)
                touches.TryAdd(hazard, 0);
            CommonUtility.StartGame();
            session.RunUntil(() => session.Status == GameStatus.Ready, 30 * Fps, "the start never reached the ready screen");
            session.HoldThroughTheRun();
            session.RunUntil(() => session.Status == GameStatus.CarJumpOut, 30 * Fps, "the car never reached the launch");
            session.RunUntil(() => UIUtility.IsFormOpened(FormType.EvaluationForm), 60 * Fps, "the run was still going 60 s after the launch");
            EvaluationForm.OpenParameter result = UIUtility.GetForm<EvaluationForm>(FormType.EvaluationForm)!.CurrentOpenParameter!;

            foreach (string hazard in recorder.Touched)
                touches[hazard]++;
            runsWithAHazard += recorder.Touched.Count > 0 ? 1 : 0;
            runsOnTheEnd += result.reachEnd ? 1 : 0;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"run {run,2} ({(firstVisit ? "first visit" : "later visit")}): jump {result.jumpDistance,6:F1} m {(result.reachEnd ? "end" : "short")}; touched [{string.Join(", ", recorder.Touched)}]; {recorder.Describe()}"));
            Assert.Empty(session.Errors);
            session.Stop();
        }
        foreach ((string hazard, int count) in touches)
            output.WriteLine($"{hazard}: {count} of 20 runs");
        output.WriteLine($"some hazard: {runsWithAHazard} of 20 runs; on the end ground: {runsOnTheEnd} of 20");
        Assert.All(touches, pair => Assert.True(pair.Value > 0, $"no run touched {pair.Key}"));
        Assert.True(runsWithAHazard > 10, $"only {runsWithAHazard} of 20 runs touched a hazard");
    }
}

/// <summary>Deletes a temporary folder when disposed.</summary>
internal sealed class FolderRemoval(string folder) : IDisposable
{
    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}

/// <summary>Seeds, keeps and restores a save on course 2 (unlocked, guides done, every part at one level).</summary>
internal static class CourseTwoSave
{
    /// <summary>Course 2's highest part level of every type (its level table row's maxima).</summary>
    public const int MaximumPartLevel = 3;

    public static void Seed(GameSession session, string table, int partLevel, Action<GameDataSystem>? change = null) =>
        CourseBot.Seed(session, 2, table, partLevel, change);

    /// <summary>A copy of the session's data folder as it is now; <see cref="Restore"/> puts it back.</summary>
    public static string Keep(GameSession session)
    {
        string copy = session.DataDir + "-seeded";
        CourseBot.CopyFolder(session.DataDir, copy);
        return copy;
    }

    public static void Restore(string copy, GameSession session)
    {
        if (Directory.Exists(session.DataDir))
            Directory.Delete(session.DataDir, recursive: true);
        CourseBot.CopyFolder(copy, session.DataDir);
    }

    /// <summary>Records course 2's fly-through as played, so the next boot comes back to the course.</summary>
    public static void MarkFlyThroughPlayed(GameSession session)
    {
        session.Boot();
        session.RunUntil(() => session.Status == GameStatus.PartMergeReady, 60 * GameSession.FramesPerSecond, "the course never loaded");
        GameDataSystem.Get()!.RecordPanoramaCameraPlayed(2);
        session.Stop();
    }
}

/// <summary>
/// Which hazards of a course the car touched: a collision enter of the car with a collider that moves with a hazard
/// (its moved root, breakable bodies on it included), heard through the car's collision events.
/// </summary>
internal sealed class HazardTouchRecorder : IDisposable
{
    private readonly Dictionary<Collider, string> owners = new();
    private readonly List<DynamicObject> hazards = new();
    private readonly EventHandler<GameEventArgs> onCollision;

    public HazardTouchRecorder(Scene scene)
    {
        var roots = new List<GameObject>();
        scene.GetRootGameObjects(roots);
        foreach (GameObject root in roots)
            root.GetComponentsInChildren(hazards, includeInactive: true);
        var colliders = new List<Collider>();
        foreach (DynamicObject hazard in hazards)
        {
            colliders.Clear();
            (MovedRoot(hazard) ?? hazard.Transform).GetComponentsInChildren(colliders, includeInactive: true);
            foreach (Collider collider in colliders)
                owners[collider] = hazard.GameObject.Name;
        }
        onCollision = (_, e) =>
        {
            if (((OnCarCollisionEnterEventArgs)e).collision is { } record && owners.TryGetValue(record.Collider, out string? name) && !Touched.Contains(name))
                Touched.Add(name);
        };
        GameSession.Events.Subscribe(GameEventID.OnCarCollisionEnter, onCollision);
    }

    /// <summary>The names of the hazards of the course.</summary>
    public IEnumerable<string> Hazards => hazards.Select(h => h.GameObject.Name).Distinct();

    /// <summary>The hazards touched so far, in the order they were first touched.</summary>
    public List<string> Touched { get; } = new();

    public void Dispose() => CrashCourse.Framework.FrameworkEntry.Event?.TryUnsubscribe(GameEventID.OnCarCollisionEnter, onCollision);

    /// <summary>Each hazard's drawn start event.</summary>
    public string Describe() => string.Join(", ", hazards.Where(h => h is not RotateObject and not RandomRotateObject).Select(h => $"{h.GameObject.Name} {h.CurrentStartMoveEvent}"));

    /// <summary>The transform a hazard moves (or turns): everything on it meets the car as that hazard.</summary>
    public static Transform? MovedRoot(DynamicObject hazard) => hazard switch
    {
        Train train => train.trainRoot,
        Balloon balloon => balloon.moveRoot,
        VantorPlane plane => plane.moveRoot,
        Rocket rocket => rocket.moveRoot,
        RotateObject rotator => rotator.rotateRoot,
        RandomRotateObject rotator => rotator.rotateRoot,
        _ => hazard.Transform,
    };
}
