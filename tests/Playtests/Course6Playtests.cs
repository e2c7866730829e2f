using System.Globalization;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;
using CrashCourse.Framework.Event;
using CrashCourse.Game;
using Xunit;

namespace CrashCourse.Playtests;

/// <summary>
/// Course 6, the neon city, the last course, headless from saves seeded on it (unlocked, guides done): a car with
/// every part at the course maximum finishes it from the garage, the unlock past the last row brings the same course
/// back, and a second finish's next course brings it back again; stock parts land short and maxed parts reach the
/// End ground on either level table; over twenty seeded runs at the maxima every hazard touches the car.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class Course6Playtests(ITestOutputHelper output) : IDisposable
{
    private const int Fps = GameSession.FramesPerSecond;
    private const int Course = 6;

    /// <summary>A run still going this long after the launch has failed.</summary>
    private const int MaxRunSeconds = 60;

    /// <summary>Runs the bot may take to rest on the End ground once, its hazards knocking it off in the others.</summary>
    private const int MaxFinishAttempts = 4;

    private readonly GameSession session = new("course6");

    public void Dispose() => session.Dispose();

    [Fact]
    public void A_maxed_car_finishes_the_last_course_which_comes_back_after_the_unlock_and_again_after_the_next_finish()
    {
        Seed("Level_01", 7);
        var garage = new GarageSession(session);
        garage.BootToGarage();
        GameDataSystem data = GarageSession.Data;
        Assert.Equal((Course, Course, 42, 42), (data.CurrentMapLevel, data.UnlockedMaxMapLevel, data.EngineLevel, data.BoostLevel));
        Assert.False(data.IsPanoramaCameraPlayed(Course));

        // The first visit: the fly-through after Start, then the run; the unlock runs past the last row.
        Map first = Map.Current!;
        EvaluationForm form = FinishOnTheEndGround(garage, expectFlyThrough: true);
        Assert.True(form.CurrentOpenParameter!.nextMapUnlocked);
        Assert.Equal((Course + 1, Course + 1), (form.CurrentOpenParameter.nextMapId, data.UnlockedMaxMapLevel));
        GameObject unlock = form.UnlockNextMapButton!.GameObject;
        session.RunUntil(() => unlock.ActiveInHierarchy && unlock.Transform.LocalScale.X > 0.99f && form.LoadedNextMapIconSprite is not null,
            10 * Fps, "the unlock button and the course picture never came up");
        Assert.Contains("map_06", Assert.IsType<Sprite>(form.NextMapIconImage!.Sprite).Name, StringComparison.Ordinal);
        session.Tap(GameSession.PointOn(unlock));
        garage.WaitForGarage("the unlock on the last course");
        AssertCourseSixReloaded(first, data);

        // The advance starts the course again on its default parts, as on every course: the player merges back up to
        // the maximum (here: the save's parts raised and the game started again on it).
        Assert.Equal((18, 18), (data.EngineLevel, data.BoostLevel));
        foreach (PartType type in CourseBot.PartTypes)
            data.RecordCurrentPropertyLevel(type, 7);
        session.Stop();
        garage.BootToGarage();
        data = GarageSession.Data;
        Assert.Equal((Course, Course + 1, 42, 42), (data.CurrentMapLevel, data.UnlockedMaxMapLevel, data.EngineLevel, data.BoostLevel));
        Map second = Map.Current!;

        // The second finish unlocks nothing more; its next course is this one again.
        form = FinishOnTheEndGround(garage, expectFlyThrough: false);
        Assert.False(form.CurrentOpenParameter!.nextMapUnlocked);
        GameObject next = form.GotoNextMapButton!.GameObject;
        session.RunUntil(() => next.ActiveInHierarchy && next.Transform.LocalScale.X > 0.99f, 10 * Fps, "the next-course button never came up");
        session.Tap(GameSession.PointOn(next));
        garage.WaitForGarage("the next course after the last one");
        AssertCourseSixReloaded(second, data);
        Assert.Empty(ErrorOverlay.Lines);
        Assert.Empty(session.Errors);
    }

    [Theory]
    [InlineData("Level_01", 0, 18, false)]
    [InlineData("Level_01", 7, 42, true)]
    [InlineData("Level_02", 0, 20, false)]
    [InlineData("Level_02", 7, 56, true)]
    public void Stock_parts_land_short_of_the_end_ground_and_parts_at_the_course_maximum_reach_it(string table, int partLevel, int engineAndBoost, bool reachesEnd)
    {
        Seed(table, partLevel);
        new GarageSession(session).BootToGarage();
        GameDataSystem data = GameDataSystem.Get()!;
        Assert.Equal((Course, engineAndBoost, engineAndBoost), (data.CurrentMapLevel, data.EngineLevel, data.BoostLevel));

        EvaluationForm.OpenParameter result = StartAndFinish(expectFlyThrough: true).CurrentOpenParameter!;

        output.WriteLine(FormattableString.Invariant(
            $"{table}, parts at level {partLevel}: engine {data.EngineLevel}, boost {data.BoostLevel}, jump {result.jumpDistance:F1} m, {(result.reachEnd ? "on the end ground" : "short of the end ground")}"));
        Assert.Equal(reachesEnd, result.reachEnd);
        Assert.Empty(session.Errors);
    }

    /// <summary>
    /// Twenty runs at the maxima (Level_01), each booted with its own seed from the same seeded save (the first is the
    /// course's first visit, with the fly-through): the touches per hazard (a collision of the car with one of its
    /// colliders, a breakable body's included, or the car entering its beam), written to the output. Long, and its
    /// counts hang on every draw of the run: run it when the hazards' timing changes.
    /// </summary>
    [Fact(Explicit = true)]
    public void Over_twenty_seeded_runs_at_the_maxima_every_hazard_touches_the_car_and_most_runs_meet_one()
    {
        Seed("Level_01", 7);
        const int runs = 20;
        var touches = new SortedDictionary<string, int>(StringComparer.Ordinal);
        int touchedRuns = 0;
        int reachedEnd = 0;
        var lines = new List<string>();
        for (int run = 1; run <= runs; run++)
        {
            session.Boot(seed: run);
            new GarageSession(session).WaitForGarage($"run {run}");
            HazardTouches recorder = HazardTouches.Listen(Map.Current!);
            foreach (string kind in recorder.Hazards)
                touches.TryAdd(kind, 0);
            EvaluationForm.OpenParameter result = StartAndFinish(expectFlyThrough: run == 1).CurrentOpenParameter!;
            foreach (string kind in recorder.Touched)
                touches[kind]++;
            touchedRuns += recorder.Touched.Count > 0 ? 1 : 0;
            reachedEnd += result.reachEnd ? 1 : 0;
            lines.Add(FormattableString.Invariant(
                $"run {run}: {result.jumpDistance:F0} m{(result.reachEnd ? ", on the End ground" : "")}; touched {(recorder.Touched.Count > 0 ? string.Join(", ", recorder.Touched) : "nothing")}"));
            session.Stop();
        }

        foreach (string line in lines)
            output.WriteLine(line);
        foreach ((string kind, int count) in touches)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{kind}: touched in {count} of {runs} runs"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"runs touching a hazard: {touchedRuns} of {runs}; runs resting on the End ground: {reachedEnd} of {runs}"));
        Assert.Equal(9, touches.Count);
        Assert.All(touches, pair => Assert.True(pair.Value > 0, $"{pair.Key} never touched the car in {runs} runs"));
        Assert.True(touchedRuns > runs / 2, $"only {touchedRuns} of {runs} runs touched a hazard");
        Assert.Empty(session.Errors);
    }

    /// <summary>A save on course 6 of <paramref name="table"/> (unlocked, guides done) with every equipped part at <paramref name="partLevel"/>.</summary>
    private void Seed(string table, int partLevel) => CourseBot.Seed(session, Course, table, partLevel);

    /// <summary>
    /// Runs from the garage until a run comes to rest on the End ground: a hazard may knock the car off it, and then
    /// the claim brings the garage back for another go, at most <see cref="MaxFinishAttempts"/> runs.
    /// </summary>
    private EvaluationForm FinishOnTheEndGround(GarageSession garage, bool expectFlyThrough)
    {
        for (int attempt = 1; ; attempt++)
        {
            EvaluationForm form = StartAndFinish(expectFlyThrough && attempt == 1);
            if (form.CurrentOpenParameter!.reachEnd)
                return form;
            GameDataSystem data = GameDataSystem.Get()!;
            output.WriteLine(FormattableString.Invariant(
                $"run {attempt} (engine {data.EngineLevel}, boost {data.BoostLevel}) jumped {form.CurrentOpenParameter.jumpDistance:F0} m and came to rest at {GameSession.FindCar().Transform.Position}, off the End ground: claimed, another go"));
            Assert.True(attempt < MaxFinishAttempts, $"{MaxFinishAttempts} runs in a row came to rest off the End ground");
            GameObject claim = form.GainCoinButton!.GameObject;
            session.RunUntil(() => claim.ActiveInHierarchy && claim.Transform.LocalScale.X > 0.99f, 10 * Fps, "the claim button never came up");
            session.Tap(GameSession.PointOn(claim));
            garage.WaitForGarage("the claim after a run off the End ground");
        }
    }

    /// <summary>Starts from the garage, holds through the run and waits for the evaluation form.</summary>
    private EvaluationForm StartAndFinish(bool expectFlyThrough)
    {
        PanoramaCameraController panorama = MapCamera.Current!.PanoramaCameraController!;
        CommonUtility.StartGame();
        session.RunUntil(() => session.Status == GameStatus.Ready, 30 * Fps, "the start from the garage never reached the ready screen");
        if (expectFlyThrough)
            Assert.InRange(panorama.ElapsedTime, panorama.panoramaVirtualCameraMoveTime, panorama.panoramaVirtualCameraMoveTime + 0.1f);
        Assert.True(GameDataSystem.Get()!.IsPanoramaCameraPlayed(Course));

        session.HoldThroughTheRun();
        session.RunUntil(() => session.Status == GameStatus.CarJumpOut, 30 * Fps, "the car never left the ramp");
        session.RunUntil(() => session.Status == GameStatus.Evaluating, MaxRunSeconds * Fps, $"the run was still going {MaxRunSeconds} s after the launch");
        session.RunUntil(() => UIUtility.IsFormOpened(FormType.EvaluationForm), 5 * Fps, "the evaluation form did not open");
        return UIUtility.GetForm<EvaluationForm>(FormType.EvaluationForm)!;
    }

    /// <summary>The garage is up on a freshly loaded course 6, the map level capped at the last row.</summary>
    private static Map AssertCourseSixReloaded(Map before, GameDataSystem data)
    {
        Map now = Map.Current!;
        Assert.False(before.Exists(), "the course scene was not reloaded");
        Assert.Equal("Map_06", now.GameObject.Name);
        Assert.Equal((Course, Course + 1), (data.CurrentMapLevel, data.UnlockedMaxMapLevel));
        Assert.True(UIUtility.IsFormOpened(FormType.MergeForm));
        Assert.All(GarageSession.Slots, slot => Assert.True(slot.IsEmpty));
        return now;
    }

    /// <summary>Which hazards of a course the car touches in one run: its collisions and its trigger entries, by the hazard that owns the collider.</summary>
    private sealed class HazardTouches
    {
        private readonly Dictionary<Collider, string> owners = new();

        private HazardTouches()
        {
        }

        public List<string> Hazards { get; } = new();

        public List<string> Touched { get; } = new();

        public static HazardTouches Listen(Map map)
        {
            var recorder = new HazardTouches();
            var hazards = new List<Behaviour>();
            map.GetComponentsInChildren(hazards, includeInactive: true);
            var colliders = new List<Collider>();
            foreach (Behaviour hazard in hazards)
            {
                if (hazard is not (DynamicObject or LaserStation))
                    continue;
                string kind = hazard.GetType().Name;
                recorder.Hazards.Add(kind);
                colliders.Clear();
                hazard.GetComponentsInChildren(colliders, includeInactive: true);
                foreach (Collider collider in colliders)
                    recorder.owners[collider] = kind;
            }
            EventHub events = GameSession.Events;
            events.Subscribe(GameEventID.OnCarCollisionEnter, (_, e) => recorder.Touch(((OnCarCollisionEnterEventArgs)e).collision?.Collider));
            events.Subscribe(GameEventID.OnTriggerEnter, (_, e) => recorder.Touch(((OnTriggerEnterEventArgs)e).triggerCollider));
            return recorder;
        }

        private void Touch(Collider? collider)
        {
            if (collider is not null && owners.TryGetValue(collider, out string? kind) && !Touched.Contains(kind))
                Touched.Add(kind);
        }
    }
}
