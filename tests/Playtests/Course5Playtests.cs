using System.Numerics;
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Physics;
using CrashCourse.Framework.Event;
using CrashCourse.Game;
using Xunit;

namespace CrashCourse.Playtests;

/// <summary>
/// Course 5, the volcano quarry, headless from saves seeded on it (course 5 current and unlocked, the guides done):
/// a bot run at the course's maxima through the garage, the fly-through, the flight past the meteorites and the
/// crushers onto the End terrace and the unlock into course 6; the tuning of ramp, launch and End terrace on both
/// level tables (hazards switched off); and, over twenty seeds at the maxima, how often the car touches each hazard
/// (written to the test output).
/// </summary>
[Collection(HostCollection.Name)]
public sealed class Course5Playtests(ITestOutputHelper output) : IDisposable
{
    private const int Fps = GameSession.FramesPerSecond;
    private const int CourseLevel = 5;
    private const string NextCourseScene = "Map_06";

    // The course's part maximum (6 for every type on both tables) and the stock parts.
    private const int MaxPartLevel = 6;
    private const int StockPartLevel = 0;

    private readonly GameSession session = new("coursefive");

    public void Dispose() => session.Dispose();

    [Fact]
    public void A_bot_at_the_maxima_passes_the_garage_and_fly_through_reaches_the_end_terrace_and_unlocks_course_6()
    {
        SeedCourseFive("Level_01", MaxPartLevel);
        var garage = new GarageSession(session);
        garage.BootToGarage();
        GameDataSystem data = GameDataSystem.Get()!;
        Assert.Equal((CourseLevel, 32, 32), (data.CurrentMapLevel, data.EngineLevel, data.BoostLevel));
        Assert.True(Merge.Current.Exists());
        Assert.True(UIUtility.IsFormOpened(FormType.MergeForm));

        // Start from the garage: the first visit plays the 10 s fly-through before the ready screen.
        bool flyThrough = false;
        EventHandler<GameEventArgs> onFlyThrough = (_, _) => flyThrough = true;
        GameSession.Events.Subscribe(GameEventID.OnPanoramaCameraActivity, onFlyThrough);
        garage.TapStartButton();
        session.RunUntil(() => flyThrough, 5 * Fps, "the start played no fly-through");
        double flyThroughStart = Time.TimeSinceStart;
        session.RunUntil(() => session.Status == GameStatus.Ready, 20 * Fps, "the fly-through never ended on the ready screen");
        Assert.InRange(Time.TimeSinceStart - flyThroughStart, 9.9, 10.5);

        session.HoldThroughTheRun();
        session.RunUntil(() => session.Status == GameStatus.CarJumpOut, 30 * Fps, "the car never reached the launch");
        session.RunUntil(() => session.Status == GameStatus.Evaluating, 60 * Fps, "the run was still going 60 s after the launch");
        session.RunUntil(() => UIUtility.IsFormOpened(FormType.EvaluationForm), 5 * Fps, "the evaluation form never opened");
        EvaluationForm evaluation = UIUtility.GetForm<EvaluationForm>(FormType.EvaluationForm)!;
        EvaluationForm.OpenParameter result = evaluation.CurrentOpenParameter!;
        output.WriteLine(FormattableString.Invariant($"bot run: jump {result.jumpDistance:F1} m, {(result.reachEnd ? "on the End terrace" : "short")}"));
        Assert.True(result.reachEnd, FormattableString.Invariant($"the car came to rest at {GameSession.FindCar().Transform.Position}, off the End terrace"));
        Assert.True(result.nextMapUnlocked);
        Assert.Equal((CourseLevel + 1, CourseLevel + 1), (result.nextMapId, data.UnlockedMaxMapLevel));

        // The unlock advances to course 6 and reloads.
        GameObject unlock = evaluation.UnlockNextMapButton!.GameObject;
        session.RunUntil(() => unlock.ActiveInHierarchy && unlock.Transform.LocalScale.X > 0.99f, 10 * Fps, "the unlock button never came up");
        session.Tap(GameSession.PointOn(unlock));
        session.RunUntil(() => session.Status == GameStatus.Loading, 5 * Fps, "the unlock did not start the reload");
        Assert.Equal(CourseLevel + 1, data.CurrentMapLevel);
        if (File.Exists(AssetDatabase.GetFullPath("Scene/" + NextCourseScene + ".scene.json")))
        {
            garage.WaitForGarage("the advance to course 6");
            Assert.Equal(CourseLevel + 1, GameDataSystem.Get()!.CurrentMapLevel);
            Assert.Equal(NextCourseScene, CrashCourse.Game.Map.Current!.GameObject.Name);
        }
        else
        {
            // Until course 6 is built, its load is the one thing that fails, and the overlay says so.
            for (int frame = 0; frame < 30 * Fps && ErrorOverlay.Lines.Count == 0; frame++)
                session.RunFrames(1);
            Assert.Contains(ErrorOverlay.Lines, line => line.Contains(NextCourseScene, StringComparison.Ordinal));
            return;
        }
        Assert.Empty(ErrorOverlay.Lines);
        Assert.Empty(session.Errors);
    }

    [Theory]
    [InlineData("Level_01", StockPartLevel, 14, false)]
    [InlineData("Level_01", MaxPartLevel, 32, true)]
    [InlineData("Level_02", StockPartLevel, 16, false)]
    [InlineData("Level_02", MaxPartLevel, 40, true)]
    public void Stock_parts_land_short_of_the_end_terrace_and_parts_at_the_maxima_reach_it(string table, int partLevel, int engineAndBoost, bool reachesEnd)
    {
        SeedCourseFive(table, partLevel);
        new GarageSession(session).BootToGarage();
        // The ramp, the launch and the End terrace are measured alone: what the hazards do is the survey's.
        Transform hazards = CrashCourse.Game.Map.Current!.Transform.Find("MapGameObjects/Hazards")
            ?? throw new Xunit.Sdk.XunitException("course 5 has no Hazards group");
        hazards.GameObject.SetActive(false);
        CommonUtility.StartGame();
        session.RunUntil(() => session.Status == GameStatus.Ready, 30 * Fps, "the start from the garage never reached the ready screen");
        GameDataSystem data = GameDataSystem.Get()!;
        Assert.Equal((CourseLevel, engineAndBoost, engineAndBoost), (data.CurrentMapLevel, data.EngineLevel, data.BoostLevel));

        EvaluationForm.OpenParameter result = CourseBot.HoldToEvaluation(session);

        output.WriteLine(FormattableString.Invariant(
            $"{table}, parts at level {partLevel}: engine {data.EngineLevel}, boost {data.BoostLevel}, jump {result.jumpDistance:F1} m, {(result.reachEnd ? "on the End terrace" : "short of the End terrace")}"));
        Assert.Equal(reachesEnd, result.reachEnd);
        Assert.Empty(session.Errors);
    }

    /// <summary>
    /// Twenty seeded runs at the maxima (Level_01, each a first visit, so the fly-through plays): the hazards each car
    /// touched (a collision enter with a hazard's or its body's collider, or entering the laser's beam), written
    /// out per run and in total. Every hazard is touched at least once, some hazard in most runs. Long, and its
    /// counts hang on every draw of the run: run it when the hazards' timing changes.
    /// </summary>
    [Fact(Explicit = true)]
    public void Over_twenty_seeded_runs_at_the_maxima_each_hazard_is_touched_and_most_runs_touch_one()
    {
        const int runs = 20;
        SeedCourseFive("Level_01", MaxPartLevel);
        string seeded = session.DataDir + "-seeded";
        CourseBot.CopyFolder(session.DataDir, seeded);
        var totals = new SortedDictionary<string, int>(StringComparer.Ordinal);
        int touchedRuns = 0;
        int reached = 0;
        try
        {
            for (int seed = 1; seed <= runs; seed++)
            {
                Directory.Delete(session.DataDir, recursive: true);
                CourseBot.CopyFolder(seeded, session.DataDir);
                (HashSet<string> touched, EvaluationForm.OpenParameter result) = RunSeeded(seed);
                foreach (string hazard in touched)
                    totals[hazard] = totals.GetValueOrDefault(hazard) + 1;
                touchedRuns += touched.Count > 0 ? 1 : 0;
                reached += result.reachEnd ? 1 : 0;
                output.WriteLine(FormattableString.Invariant(
                    $"seed {seed}: jump {result.jumpDistance:F0} m, {(result.reachEnd ? "End" : "short")}; touched {string.Join(", ", touched.Order(StringComparer.Ordinal))}"));
                session.Stop();
            }
        }
        finally
        {
            Directory.Delete(seeded, recursive: true);
        }

        output.WriteLine($"{runs} runs: {touchedRuns} touched a hazard, {reached} reached the End terrace; "
            + string.Join(", ", totals.Select(t => $"{t.Key} {t.Value}")));
        string[] hazards = HazardNames();
        Assert.All(hazards, name => Assert.True(totals.GetValueOrDefault(name) > 0, $"no run touched {name}"));
        Assert.True(touchedRuns > runs / 2, $"only {touchedRuns} of {runs} runs touched a hazard");
    }

    // One run from the seeded save: garage, start, fly-through, ready, hold, launch, evaluation.
    private (HashSet<string> Touched, EvaluationForm.OpenParameter Result) RunSeeded(int seed)
    {
        session.Boot(seed);
        new GarageSession(session).WaitForGarage("the course load");
        CommonUtility.StartGame();
        session.RunUntil(() => session.Status == GameStatus.Ready, 30 * Fps, "the start never reached the ready screen");
        session.HoldThroughTheRun();
        session.RunUntil(() => session.Status == GameStatus.CarJumpOut, 30 * Fps, "the car never reached the launch");

        // Broken parts leave their hazard's tree, so every collider is mapped to its hazard before anything breaks.
        var owners = new Dictionary<Collider, string>();
        var colliders = new List<Collider>();
        foreach (Behaviour hazard in CourseHazards())
        {
            colliders.Clear();
            hazard.GetComponentsInChildren(colliders, includeInactive: true);
            foreach (Collider collider in colliders)
            {
                if (hazard is not LaserStation || collider.IsTrigger)
                    owners[collider] = hazard.GameObject.Name;
            }
        }
        var touched = new HashSet<string>(StringComparer.Ordinal);
        EventHandler<GameEventArgs> onContact = (_, e) =>
        {
            Collider? collider = e switch
            {
                OnCarCollisionEnterEventArgs enter => enter.collision?.Collider,
                OnTriggerEnterEventArgs trigger => trigger.triggerCollider,
                _ => null,
            };
            if (collider is not null && owners.TryGetValue(collider, out string? name))
                touched.Add(name);
        };
        GameSession.Events.Subscribe(GameEventID.OnCarCollisionEnter, onContact);
        GameSession.Events.Subscribe(GameEventID.OnTriggerEnter, onContact);
        session.RunUntil(() => session.Status == GameStatus.Evaluating, 60 * Fps, $"seed {seed}: the run was still going 60 s after the launch");
        session.RunUntil(() => UIUtility.IsFormOpened(FormType.EvaluationForm), 5 * Fps, $"seed {seed}: the evaluation form never opened");
        GameSession.Events.TryUnsubscribe(GameEventID.OnCarCollisionEnter, onContact);
        GameSession.Events.TryUnsubscribe(GameEventID.OnTriggerEnter, onContact);
        Assert.Empty(session.Errors);
        return (touched, UIUtility.GetForm<EvaluationForm>(FormType.EvaluationForm)!.CurrentOpenParameter!);
    }

    private static List<Behaviour> CourseHazards()
    {
        var hazards = new List<Behaviour>();
        var dynamic = new List<DynamicObject>();
        var lasers = new List<LaserStation>();
        CrashCourse.Game.Map.Current!.GetComponentsInChildren(dynamic, includeInactive: true);
        CrashCourse.Game.Map.Current.GetComponentsInChildren(lasers, includeInactive: true);
        hazards.AddRange(dynamic);
        hazards.AddRange(lasers);
        return hazards;
    }

    private static string[] HazardNames() =>
        ["CrusherHammerA", "CrusherHammerB", "LaserGate", "MeteoriteA", "MeteoriteB", "MeteoriteC", "StoneWheel"];

    /// <summary>A save on course 5 of <paramref name="table"/> (unlocked, guides done) with every equipped part at <paramref name="partLevel"/>.</summary>
    private void SeedCourseFive(string table, int partLevel) => CourseBot.Seed(session, CourseLevel, table, partLevel);
}
