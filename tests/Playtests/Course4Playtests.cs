using System.Globalization;
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Physics;
using CrashCourse.Framework.Event;
using CrashCourse.Game;
using Xunit;
using GameMap = CrashCourse.Game.Map;

namespace CrashCourse.Playtests;

/// <summary>
/// Course 4, the airfield, headless from saves seeded on course 4 (unlocked, guides done): a bot with every part at
/// the course maxima plays from the garage through the fly-through and the launch onto the End apron and unlocks
/// course 5; stock parts land short of the End ground and the maxima reach it on either level table. The hazards'
/// draws follow the host's seed: <see cref="CleanFlightSeed"/> is one whose jets, cargo plane, blimp, radar arm and
/// apron shuttle all miss the flight at the maxima of <c>Level_01</c>; how often they meet it over other seeds is the
/// explicit tally at the end.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class Course4Playtests(ITestOutputHelper output) : IDisposable
{
    private const int Fps = GameSession.FramesPerSecond;
    private const int Course = 4;
    private const int CleanFlightSeed = 3;

    private readonly GameSession session = new("coursefour");

    public void Dispose() => session.Dispose();

    [Fact]
    public void A_bot_at_the_maxima_flies_from_the_garage_onto_the_end_apron_and_unlocks_course_5()
    {
        Seed("Level_01", partLevel: 5);
        var flyThroughs = new List<double>();
        double launchedAt = double.NaN;
        double stoppedAt = double.NaN;
        session.Boot(CleanFlightSeed);
        GameSession.Events.Subscribe(GameEventID.OnPanoramaCameraActivity, (_, _) => flyThroughs.Add(Time.UnscaledTime));
        GameSession.Events.Subscribe(GameEventID.OnCarJumpOut, (_, _) => launchedAt = Time.UnscaledTime);
        GameSession.Events.Subscribe(GameEventID.OnCarStopped, (_, _) => stoppedAt = Time.UnscaledTime);
        var garage = new GarageSession(session);
        garage.WaitForGarage("the course load");
        Assert.Equal((GameStatus.PartMergeReady, Course), (session.Status, GarageSession.Data.CurrentMapLevel));
        Assert.Equal("Map_04", GameMap.Current!.GameObject.Name);

        // Start in the garage: the first visit plays the fly-through, then the ready screen at the maxima.
        garage.TapStartButton();
        session.RunUntil(() => session.Status == GameStatus.Ready, 30 * Fps, "the start from the garage never reached the ready screen");
        Assert.Single(flyThroughs);
        Assert.True(GarageSession.Data.IsPanoramaCameraPlayed(Course));
        Assert.True(Time.UnscaledTime - flyThroughs[0] >= 10.0, "the fly-through ended before its 10 s");
        Assert.Equal((22, 22), (GarageSession.Data.EngineLevel, GarageSession.Data.BoostLevel));

        // Hold, launch, fly, rest on the End apron: the run ends within 60 s of the launch.
        session.HoldThroughTheRun();
        session.RunUntil(() => !double.IsNaN(launchedAt), 60 * Fps, "the car never left the ramp");
        session.RunUntil(() => !double.IsNaN(stoppedAt) || Time.UnscaledTime - launchedAt > 60.0, 70 * Fps, "the run never ended");
        Assert.False(double.IsNaN(stoppedAt), "the run was still going 60 s after the launch");
        session.RunUntil(() => UIUtility.IsFormOpened(FormType.EvaluationForm), 10 * Fps, "the run was never evaluated");
        EvaluationForm evaluation = UIUtility.GetForm<EvaluationForm>(FormType.EvaluationForm)!;
        EvaluationForm.OpenParameter result = evaluation.CurrentOpenParameter!;
        output.WriteLine(FormattableString.Invariant($"jump {result.jumpDistance:F1} m, rest at {GameSession.FindCar().Transform.Position}"));
        Assert.True(result.reachEnd, $"the car came to rest at {GameSession.FindCar().Transform.Position}, off the End apron");
        Assert.True(result.nextMapUnlocked);
        Assert.Equal((Course + 1, Course + 1), (result.nextMapId, GarageSession.Data.UnlockedMaxMapLevel));

        // The unlock advances to course 5 and reloads: its garage when its scene is built, else the load's error names it.
        GameObject unlock = evaluation.UnlockNextMapButton!.GameObject;
        session.RunUntil(() => unlock.ActiveInHierarchy && unlock.Transform.LocalScale.X > 0.99f, 10 * Fps, "the unlock button never came up");
        session.Tap(GameSession.PointOn(unlock));
        session.RunUntil(() => session.Status == GameStatus.Loading, 5 * Fps, "the unlock did not restart the game");
        Assert.Equal(Course + 1, GarageSession.Data.CurrentMapLevel);
        if (File.Exists(AssetDatabase.GetFullPath("Scene/Map_05.scene.json")))
        {
            garage.WaitForGarage("the advance to course 5");
            Assert.Equal("Map_05", GameMap.Current!.GameObject.Name);
            Assert.Empty(ErrorOverlay.Lines);
            Assert.Empty(session.Errors);
        }
        else
        {
            for (int frame = 0; frame < 30 * Fps && ErrorOverlay.Lines.Count == 0; frame++)
                session.Host.RunFrame();
            Assert.Contains(ErrorOverlay.Lines, line => line.Contains("Map_05", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData("Level_01", 0, 10, false)]
    [InlineData("Level_01", 5, 22, true)]
    [InlineData("Level_02", 0, 12, false)]
    [InlineData("Level_02", 5, 30, true)]
    public void Stock_parts_land_short_of_the_end_apron_and_parts_at_the_maxima_reach_it(string table, int partLevel, int engineAndBoost, bool reachesEnd)
    {
        Seed(table, partLevel);
        session.Boot(CleanFlightSeed);
        new GarageSession(session).WaitForGarage("the course load");
        CommonUtility.StartGame();
        session.RunUntil(() => session.Status == GameStatus.Ready, 30 * Fps, "the start from the garage never reached the ready screen");
        GameDataSystem data = GameDataSystem.Get()!;
        Assert.Equal((Course, engineAndBoost, engineAndBoost), (data.CurrentMapLevel, data.EngineLevel, data.BoostLevel));

        session.HoldThroughTheRun();
        session.RunUntil(() => UIUtility.IsFormOpened(FormType.EvaluationForm), 90 * Fps, "the run was never evaluated");
        EvaluationForm.OpenParameter result = UIUtility.GetForm<EvaluationForm>(FormType.EvaluationForm)!.CurrentOpenParameter!;

        output.WriteLine(FormattableString.Invariant(
            $"{table}, parts at level {partLevel}: engine {data.EngineLevel}, boost {data.BoostLevel}, jump {result.jumpDistance:F1} m, {(result.reachEnd ? "on the end ground" : "short of the end ground")}"));
        Assert.Equal(reachesEnd, result.reachEnd);
        Assert.Empty(session.Errors);
    }

    /// <summary>
    /// Over 20 seeded first visits at the maxima of <c>Level_01</c>, how often the car touches each hazard (a collision
    /// enter with one of its colliders, the bodies' parts included) and how often some hazard; printed. Long: run it
    /// when the hazards' timing changes.
    /// </summary>
    [Fact(Explicit = true)]
    public void Touches_of_each_hazard_over_20_seeded_runs_at_the_maxima()
    {
        const int runs = 20;
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        int withHazard = 0;
        int reached = 0;
        for (int seed = 1; seed <= runs; seed++)
        {
            using var run = new GameSession("coursefourtouch");
            SeedSave(run, "Level_01", partLevel: 5);
            run.Boot(seed);
            new GarageSession(run).WaitForGarage("the course load");
            foreach (DynamicObject hazard in Hazards())
                counts.TryAdd(hazard.GameObject.Name, 0);
            Dictionary<Collider, string> owners = HazardColliders();
            var touched = new SortedSet<string>(StringComparer.Ordinal);
            GameSession.Events.Subscribe(GameEventID.OnCarCollisionEnter, (_, e) =>
            {
                if (((OnCarCollisionEnterEventArgs)e).collision is { } hit && owners.TryGetValue(hit.Collider, out string? name))
                    touched.Add(name);
            });
            CommonUtility.StartGame();
            run.RunUntil(() => run.Status == GameStatus.Ready, 30 * Fps, "the start never reached the ready screen");
            run.HoldThroughTheRun();
            run.RunUntil(() => UIUtility.IsFormOpened(FormType.EvaluationForm), 90 * Fps, "the run was never evaluated");
            bool reachEnd = UIUtility.GetForm<EvaluationForm>(FormType.EvaluationForm)!.CurrentOpenParameter!.reachEnd;
            foreach (string name in touched)
                counts[name]++;
            withHazard += touched.Count > 0 ? 1 : 0;
            reached += reachEnd ? 1 : 0;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {seed}: {(reachEnd ? "on the End apron" : "short or aside")}, {(touched.Count == 0 ? "no hazard touched" : "touched " + string.Join(", ", touched))}"));
        }

        output.WriteLine($"some hazard in {withHazard} of {runs} runs; the End apron reached in {reached}");
        foreach ((string name, int count) in counts)
            output.WriteLine($"{name}: {count}");
        Assert.All(counts, entry => Assert.True(entry.Value > 0, $"{entry.Key} never touched the car"));
        Assert.True(withHazard * 2 > runs, $"a hazard touched the car in only {withHazard} of {runs} runs");
    }

    private void Seed(string table, int partLevel) => SeedSave(session, table, partLevel);

    /// <summary>A save on course 4 of <paramref name="table"/> (unlocked, guides done) with every equipped part at <paramref name="partLevel"/>.</summary>
    private static void SeedSave(GameSession target, string table, int partLevel) => CourseBot.Seed(target, Course, table, partLevel);

    private static List<DynamicObject> Hazards()
    {
        var hazards = new List<DynamicObject>();
        GameMap.Current!.GetComponentsInChildren(hazards, includeInactive: true);
        return hazards;
    }

    // Every collider moving with a hazard (its breakable parts included), named by the hazard: taken before anything breaks.
    private static Dictionary<Collider, string> HazardColliders()
    {
        var owners = new Dictionary<Collider, string>();
        var colliders = new List<Collider>();
        foreach (DynamicObject hazard in Hazards())
        {
            colliders.Clear();
            hazard.GetComponentsInChildren(colliders, includeInactive: true);
            foreach (Collider collider in colliders)
            {
                if (collider.AttachedRigidbody is not null && !collider.IsTrigger)
                    owners[collider] = hazard.GameObject.Name;
            }
        }
        return owners;
    }
}
