/*
 * Plays whole runs of the game frame by frame and checks what the player would see: timings,
 * coins, unlocks and restarts. A test boots the session, calls Listen, starts one long press and
 * then runs frames until a condition holds, failing when the frame budget runs out. Listen fills
 * the state the checks read: two time stamps that stay NaN until their event is heard, and a coin
 * tally that works out the run's pay independently of the game. Listen has to come after the boot,
 * whose event hub it subscribes to, and before the press, or early events are missed. The two
 * explosion tests share FlyInto, which moves the flying car into a trigger instead of steering it
 * there.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Physics;
using CrashCourse.Framework.Event;
using CrashCourse.Game;
using Xunit;

namespace CrashCourse.Playtests;

/// <summary>
/// Whole runs of course 1, headless: launch, flight, crash, rest, evaluation, claim and the restart; a run that
/// reaches the end ground, unlocks course 2 and leads into its garage; the skip on the ramp; the destroy trigger and the destroyer zone.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class FullRunPlaytests : IDisposable
{
    private const int Fps = GameSession.FramesPerSecond;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own session and
    /// data folder, and Dispose deletes that folder.
    /// </summary>
    private readonly GameSession session = new("fullrun");
    private readonly CoinTally tally = new();
    /// <summary>
    /// Unscaled time of the first car-stopped event, or NaN while none has been heard. Compare it
    /// only with Time.UnscaledTime.
    /// </summary>
    private double carStoppedAt = double.NaN;
    /// <summary>
    /// Time of the first change to Evaluating, or NaN until then. It is taken from
    /// Time.TimeSinceStart, a different clock from carStoppedAt, so the two must not be subtracted
    /// from each other.
    /// </summary>
    private double evaluatingAt = double.NaN;

    public void Dispose() => session.Dispose();

    [Fact]
    public void A_held_launch_lands_comes_to_rest_is_evaluated_two_real_seconds_later_and_the_claim_pays_and_restarts()
    {
        session.BootToReady();
        Listen();
        GameDataSystem data = GameDataSystem.Get()!;
        int coinsBefore = data.CoinCount;

        session.HoldThroughTheRun();
        session.RunUntil(() => UIUtility.IsFormOpened(FormType.EvaluationForm), 90 * Fps, "the run was never evaluated");

        Assert.False(double.IsNaN(carStoppedAt), "the evaluation opened without a car-stopped event");
        // The form is noticed only between frames, so the range allows three frames of delay: at
        // 60 frames a second, 2.0 to 2.05 seconds.
        double wait = Time.UnscaledTime - carStoppedAt;
        Assert.InRange(wait, 2.0, 2.0 + 3.0 / Fps);
        EvaluationForm form = UIUtility.GetForm<EvaluationForm>(FormType.EvaluationForm)!;
        EvaluationForm.OpenParameter parameter = form.CurrentOpenParameter!;
        // The multiplier is applied to the whole total and the product is rounded once, with
        // halves going to the even number: 1.5 times 15 is 22.5 and gives 22. Rounding each reward
        // separately could give another sum.
        int expected = (int)MathF.Round(SettingUtility.GameSetting.EvaluationCoinMultiplier * tally.Total, MidpointRounding.ToEven);
        Assert.True(tally.Total > 0, "the run paid no coins at all");
        Assert.Equal(expected, parameter.coinGainCount);
        // Compares the total before the multiplier, so a wrong reward shows up here even if the
        // rounding above hides it.
        Assert.Equal(InGameCoinGainSystem.Get()!.CurrentInGameCoinGain, tally.Total);

        // The in-run form shows the meter's distance, and steps aside for the evaluation: no skip, the top panel out.
        InGameForm inRun = UIUtility.GetForm<InGameForm>(FormType.InGameForm)!;
        Assert.Equal(parameter.jumpDistance.ToString("0.0", CultureInfo.CurrentCulture) + "m", inRun.JumpDistanceText!.Content);
        // Read before the slide is run to its end, as the start that the later height is compared
        // with.
        Vector3 topPanel = inRun.TopPanelTransform!.Transform.LocalPosition;
        session.RunSeconds(inRun.ElementsSlideOutDuration + 0.1f);
        Assert.False(inRun.SkipButton!.GameObject.ActiveSelf);
        Assert.True(inRun.TopPanelTransform.Transform.LocalPosition.Y > topPanel.Y + 100f, "the top panel did not slide out");

        session.ClaimAndReturnToReady(form.GainCoinButton!.GameObject);
        // The claim's restart runs inside the same host, so the data object fetched before the run
        // still holds the live coin count.
        Assert.Equal(coinsBefore + parameter.TotalCoinCanGain, data.CoinCount);
        Assert.Empty(session.Errors);
    }

    // The results form's count-up plays its sounds until it closes, and a quit closes it as the game stops.
    [Fact]
    public void Quitting_during_the_results_count_up_closes_the_forms_while_their_systems_still_run()
    {
        session.BootToReady();
        session.HoldThroughTheRun();
        session.RunUntil(() => UIUtility.IsFormOpened(FormType.EvaluationForm), 90 * Fps, "the run was never evaluated");
        // Twenty frames are a third of a second, so the stop comes while the form is still busy
        // counting.
        session.RunFrames(20);

        // The log listener stays attached until Dispose, so errors logged during the shutdown also
        // reach session.Errors.
        session.Stop();

        Assert.Empty(session.Errors);
    }

    [Fact]
    public void A_car_upgraded_enough_to_reach_the_end_ground_unlocks_course_2()
    {
        // The first boot exists only to write the upgraded levels: Stop saves them, and the second
        // boot builds the car from that save.
        session.BootToReady();
        GameDataSystem data = GameDataSystem.Get()!;
        data.EngineLevel = ReachEndEngineLevel;
        data.BoostLevel = ReachEndBoostLevel;
        session.Stop();
        session.BootToReady();
        Listen();
        // Fetched again because the earlier object belongs to the game that was stopped.
        data = GameDataSystem.Get()!;
        // Shows that the levels survived the save and that course 2 is still locked, so the unlock
        // checked later must come from this run.
        Assert.Equal((ReachEndEngineLevel, 1), (data.EngineLevel, data.UnlockedMaxMapLevel));

        session.HoldThroughTheRun();
        session.RunUntil(() => UIUtility.IsFormOpened(FormType.EvaluationForm), 90 * Fps, "the run was never evaluated");

        EvaluationForm.OpenParameter parameter = UIUtility.GetForm<EvaluationForm>(FormType.EvaluationForm)!.CurrentOpenParameter!;
        Assert.True(parameter.reachEnd, $"the car came to rest at z {GameSession.FindCar().Transform.Position.Z:F1}, off the end ground");
        Assert.True(parameter.nextMapUnlocked);
        Assert.Equal((2, 2), (parameter.nextMapId, data.UnlockedMaxMapLevel));

        // The unlock leads into course 2's garage: an empty board, the stock car, the course's own levels.
        EvaluationForm evaluation = UIUtility.GetForm<EvaluationForm>(FormType.EvaluationForm)!;
        GameObject unlock = evaluation.UnlockNextMapButton!.GameObject;
        // The button grows into place, and PointOn throws if no sampled screen point hits it, so
        // the tap waits for nearly full scale.
        session.RunUntil(() => unlock.ActiveInHierarchy && unlock.Transform.LocalScale.X > 0.99f, 10 * Fps, "the unlock button never came up");
        session.Tap(GameSession.PointOn(unlock));
        new GarageSession(session).WaitForGarage("the unlock");
        Assert.Equal(2, data.CurrentMapLevel);
        Assert.True(UIUtility.IsFormOpened(FormType.MergeForm));
        Assert.All(GarageSession.Slots, slot => Assert.True(slot.IsEmpty));
        CarEntity car = GameSession.FindCar();
        foreach (PartType type in new[] { PartType.wheel, PartType.engine, PartType.turbo })
        {
            Assert.All(car.GetCarPartByInfo(type, 0)!, variant => Assert.True(variant.GameObject.ActiveInHierarchy));
            Assert.Equal("LV.0", GarageSession.Stage(type).levelText!.Text);
        }
        // Reaching course 2 replaces the upgraded levels of 25 with the course's default, and
        // engine and boost are both expected at that one value.
        int stock = TableUtility.GetDefaultEngineLevel(2);
        Assert.Equal((stock, stock), (data.EngineLevel, data.BoostLevel));
        session.Stop();

        // The next start remembers the unlock and comes back into the garage.
        session.Boot();
        new GarageSession(session).WaitForGarage("the next start");
        Assert.Equal((2, 2), (GameDataSystem.Get()!.UnlockedMaxMapLevel, GameDataSystem.Get()!.CurrentMapLevel));
        Assert.Empty(session.Errors);
    }

    [Fact]
    public void A_skip_on_the_ramp_restarts_without_an_evaluation()
    {
        session.BootToReady();
        session.HoldThroughTheRun();
        session.RunUntil(() => session.Status == GameStatus.CarEngineStarted, 2 * Fps, "the press did not start the engine");
        session.RunUntil(() => UIUtility.GetForm<InGameForm>(FormType.InGameForm)?.SkipButton is { } skip && skip.GameObject.ActiveInHierarchy, Fps, "the in-run form has no skip button");
        // Lets the car drive for 90 frames, yet the skip must come before it leaves the ramp; the
        // CarJumpOut check below fails if this wait grows too long.
        session.RunSeconds(1.5f);
        // Tap installs a new input script, which replaces the 60-second hold.
        session.Tap(GameSession.PointOn(UIUtility.GetForm<InGameForm>(FormType.InGameForm)!.SkipButton!.GameObject));

        session.RunUntil(() => session.Statuses.Contains(GameStatus.Loading), 2 * Fps, "the skip did not restart");
        session.RunUntil(() => session.Status == GameStatus.Ready, 10 * Fps, "the restart did not end on the ready screen");
        // Statuses is cleared only by a boot, so these two checks cover the whole run and the
        // restart, not just the final state.
        Assert.DoesNotContain(GameStatus.Evaluating, session.Statuses);
        Assert.DoesNotContain(GameStatus.CarJumpOut, session.Statuses);
        Assert.Empty(session.Errors);
    }

    [Fact]
    public void The_destroy_trigger_explodes_the_car_and_the_evaluation_follows_a_second_later()
    {
        CarEntity car = FlyInto(t => t.GetComponent<GameTrigger>() is { TriggerType: GameTriggerType.Destroy }, "a Destroy game trigger");
        double explodedAt = Time.TimeSinceStart;
        // The explosion must have taken the body out of the physics simulation.
        Assert.True(car.Rigidbody.IsKinematic);

        session.RunUntil(() => !double.IsNaN(evaluatingAt), 3 * Fps, "no evaluation followed the explosion");
        Assert.InRange(evaluatingAt - explodedAt, 1.0, 1.0 + 3.0 / Fps);
        session.RunUntil(() => UIUtility.IsFormOpened(FormType.EvaluationForm), 5 * Fps, "the evaluation form did not open");
        Assert.Empty(session.Errors);
    }

    [Fact]
    public void The_destroyer_zone_explodes_the_car_which_is_evaluated_two_seconds_after_it_rests()
    {
        CarEntity car = FlyInto(t => t.Layer == GameLayer.CarDestroyer, "a CarDestroyer zone");
        double restingFrom = Time.TimeSinceStart;
        Vector3 rest = car.Transform.Position;

        session.RunUntil(() => !double.IsNaN(evaluatingAt), 4 * Fps, "no evaluation followed the explosion");
        // The start time is read after the frame in which the explosion was seen, so the wait may
        // measure one frame short: about 1.983 to 2.05 seconds.
        Assert.InRange(evaluatingAt - restingFrom, 2.0 - 1.0 / Fps, 2.0 + 3.0 / Fps);
        // An exact comparison: the car may not move at all between the explosion and the
        // evaluation.
        Assert.Equal(rest, car.Transform.Position);
        Assert.Empty(session.Errors);
    }

    // Engine and boost levels that carry car 1 from the ramp onto the end ground.
    private const int ReachEndEngineLevel = 25;
    private const int ReachEndBoostLevel = 25;

    private void Listen()
    {
        EventHub events = GameSession.Events;
        tally.Listen(events);
        // Keeps the first time and ignores later stops, so a repeated event cannot shorten the
        // measured wait.
        events.Subscribe(GameEventID.OnCarStopped, (_, _) => carStoppedAt = double.IsNaN(carStoppedAt) ? Time.UnscaledTime : carStoppedAt);
        events.Subscribe(GameEventID.OnGameStatusChanged, (_, e) =>
        {
            if (((OnGameStatusChangedEventArgs)e).GameStatus == GameStatus.Evaluating && double.IsNaN(evaluatingAt))
                evaluatingAt = Time.TimeSinceStart;
        });
    }

    // Launches, and half a second into the flight puts the car in the zone; returns once the car has exploded.
    private CarEntity FlyInto(Func<Collider, bool> zone, string what)
    {
        session.BootToReady();
        Listen();
        session.HoldThroughTheRun();
        session.RunUntil(() => session.Status == GameStatus.CarJumpOut, 40 * Fps, "the car never left the ramp");
        session.RunSeconds(0.5f);

        CarEntity car = GameSession.FindCar();
        MoveCarInto(car, Trigger(zone, what));
        // The CarSelfDestruction component is the sign of the explosion, and it has one second of
        // frames to appear.
        session.RunUntil(() => car.ContainComponent(EntityComponentID.CarSelfDestruction), Fps, $"{what} did not explode the car");
        return car;
    }

    /// <summary>
    /// Searches all loaded scenes and throws if nothing fits, so a course without the zone fails
    /// with its name. The match is called on trigger colliders only.
    /// </summary>
    private static Collider Trigger(Func<Collider, bool> match, string what)
    {
        var roots = new List<GameObject>();
        var colliders = new List<Collider>();
        for (int i = 0; i < SceneManager.SceneCount; i++)
        {
            SceneManager.GetSceneAt(i).GetRootGameObjects(roots);
            foreach (GameObject root in roots)
                root.GetComponentsInChildren(colliders);
        }
        return colliders.Find(c => c.IsTrigger && match(c)) ?? throw new Xunit.Sdk.XunitException($"course 1 has no {what}");
    }

    private static void MoveCarInto(CarEntity car, Collider zone)
    {
        Rigidbody body = car.Rigidbody;
        // A slow forward speed without spin keeps the car from shooting through the zone before
        // the contact is noticed.
        body.Velocity = new Vector3(0f, 0f, 2f);
        body.AngularVelocity = Vector3.Zero;
        // A box's centre is local to its transform and may be offset, so it is converted to world
        // space: centre (0, 1, 0) on an unrotated, unscaled zone at (0, 0, 50) gives (0, 1, 50).
        // Other shapes use the transform's own origin.
        car.Transform.Position = zone.Transform.TransformPoint(zone is BoxCollider box ? box.Center : Vector3.Zero);
    }

    /// <summary>The run's coins by the rules, from the events as they are heard; a tagged obstacle pays the one reward left in the settings.</summary>
    private sealed class CoinTally
    {
        public int Total { get; private set; }

        private const int ObstacleReward = 10;

        public void Listen(EventHub events)
        {
            GameSetting setting = SettingUtility.GameSetting;
            // With a single entry, whichever reward the game picks is 10, so the tally can predict
            // it. The field is found by name: if it is renamed, GetField returns null and this
            // line throws.
            typeof(GameSetting).GetField("collisionCoinRewards", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(setting, new List<int> { ObstacleReward });
            bool landed = false;
            var paid = new HashSet<GameObject>();
            events.Subscribe(GameEventID.OnCarFrontFlip, (_, _) => Total += setting.FrontFlipGainCoinCount);
            events.Subscribe(GameEventID.OnCarBackFlip, (_, _) => Total += setting.BackFlipGainCoinCount);
            events.Subscribe(GameEventID.OnCarBarrelRoll, (_, _) => Total += setting.BarrelRollGainCoinCount);
            // Fractions are dropped at each event and not carried over: drifts of 2.7 and 2.6 pay
            // 2 + 2 = 4, not 5.
            events.Subscribe(GameEventID.OnCarDriftDistanceChanged, (_, e) => Total += (int)MathF.Floor(((OnCarDriftDistanceChangedEventArgs)e).driftDeltaDistance));
            // Pays the launch speed times 3.6, so a length of 12.5 adds 45.
            events.Subscribe(GameEventID.OnCarJumpOut, (_, e) => Total += (int)MathF.Round(((OnCarJumpOutEventArgs)e).jumpVelocity.Length() * 3.6f, MidpointRounding.ToEven));
            events.Subscribe(GameEventID.OnCarCollisionEnter, (_, e) =>
            {
                // Without the coin system a collision pays nothing and does not use up the
                // landing.
                if (InGameCoinGainSystem.Get() is null)
                    return;
                // Only the first collision counts as the landing and pays the jump distance. This
                // comes before the null check below, so a landing without collision details still
                // pays.
                if (!landed)
                {
                    landed = true;
                    Total += (int)MathF.Round(JumpDistance(), MidpointRounding.ToEven);
                }
                if (((OnCarCollisionEnterEventArgs)e).collision is not { } collision)
                    return;
                GameObject other = collision.GameObject;
                // Add returns false for an obstacle already in the set, so hitting it again pays
                // nothing. The tag is tested first, which keeps other objects out of the set.
                if (other.Tag == GameTag.GainCoinObstacle && paid.Add(other))
                    Total += ObstacleReward;
            });
            // The distance is paid a second time when the car stops, on top of the landing's share
            // and read afresh from the meter.
            events.Subscribe(GameEventID.OnCarStopped, (_, _) => Total += (int)MathF.Round(JumpDistance(), MidpointRounding.ToEven));
        }

        /// <summary>
        /// Gives 0 when the car carries no distance meter, so the landing and the stop then add
        /// nothing.
        /// </summary>
        private static float JumpDistance() =>
            GameSession.FindCar().GetComponent(EntityComponentID.CarJumpDistanceMeter) is CarJumpDistanceMeter meter ? meter.JumpDistance : 0f;
    }
}
