/*
 * Feeds InGameCoinGainSystem with the events of a run and compares its coin total, and what the
 * in-run form announces, with expected values. Play turns a short script into events; each is
 * fired through the hub and followed by a frame, so its effects are in place before the next one.
 * Tests add the system themselves, because several depend on whether the announcer is opened
 * before it, after it or not at all. Obstacle rewards are random, so they are checked by replaying
 * the same seed.
 */
using CrashCourse.Engine.Physics;
using CrashCourse.Framework.Event;

namespace CrashCourse.Game.Tests.GameSystem;

/// <summary>The run's coin rules, fed with the events the car and the recorders raise, with the shipped in-run form.</summary>
[Collection(HostCollection.Name)]
public sealed class InGameCoinGainSystemTests : IDisposable
{
    private readonly RunSystemsStage stage = new();
    private readonly CarEntity car;
    private readonly InGameCoinGainSystem system = new();
    /// <summary>
    /// Stays null in the cases that run without the in-run form.
    /// </summary>
    private GainCoinInfoShowController? announcer;

    public InGameCoinGainSystemTests()
    {
        car = stage.BuildCar();
        system.CarSource = () => car;
    }

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// Events, ';'-separated: "front", "back", "roll", "jump v" (m/s along x), "kmh k" (a speed whose km/h is k in
    /// single precision), "drift total delta", "at z" (the car moves to z; the jump distance follows), "hit" (a
    /// collision with plain ground), "stop". Expected: the total, the top lane's "event count" and the drift lane's
    /// count ("-" for an empty lane).
    /// </summary>
    [Theory]
    [InlineData("front", true, 200, "FrontFlip 200", "-")]
    [InlineData("back", true, 300, "BackFlip 300", "-")]
    [InlineData("roll", true, 100, "BarrelRoll 100", "-")]
    [InlineData("jump 10", true, 36, "JumpSpeed 36", "-")]
    [InlineData("kmh 36.5", true, 36, "JumpSpeed 36", "-")]
    [InlineData("kmh 37.5", true, 38, "JumpSpeed 38", "-")]
    [InlineData("drift 0.9 0.9", true, 0, "-", "-")]
    [InlineData("drift 0.6 0.6; drift 1.2 0.6", true, 0, "-", "1")]
    [InlineData("drift 3.5 2.7; drift 5.2 1.7", true, 3, "-", "5")]
    [InlineData("at 12.5; hit; at 30; hit", true, 12, "LandingDistance 12", "-")]
    [InlineData("at 40.6; stop", true, 41, "TotalDistance 41", "-")]
    [InlineData("jump 10; at 25.5; stop", true, 62, "TotalDistance 26", "-")]
    [InlineData("front; back; roll; jump 10; drift 3 3; at 12; hit; stop", false, 0, "-", "-")]
    public void Each_rule_pays_and_announces_and_without_the_announcer_pays_nothing(string events, bool withAnnouncer, int coins, string topLane, string driftLane)
    {
        if (withAnnouncer)
            announcer = stage.OpenAnnouncer();
        SystemEntry.AddSystem(system);

        Play(events);

        // Speeds pay in km/h, so "jump 10" gives 10 * 3.6 = 36. Halves go to the even number: 36.5
        // pays 36, 37.5 pays 38 and a landing at 12.5 pays 12. "jump 10; at 25.5; stop" adds 36
        // and 26 to make 62.
        Assert.Equal(coins, system.CurrentInGameCoinGain);
        if (announcer is null)
            return;
        GainCoinText? top = announcer.CurrentNormalGainCoinText;
        Assert.Equal(topLane, top is null ? "-" : top.CurrentGainCoinEvent + " " + top.CoinCountText!.Content);
        // The drift lane and the total differ on purpose: for "drift 3.5 2.7; drift 5.2 1.7" the
        // lane shows the whole part of the distance, 5, while the coins match the whole parts of
        // the deltas, 2 + 1 = 3.
        Assert.Equal(driftLane, announcer.CurrentDriftGainCoinText?.CoinCountText!.Content ?? "-");
    }

    [Fact]
    public void The_landing_is_tried_at_the_first_collision_only_even_when_it_could_not_pay()
    {
        SystemEntry.AddSystem(system);
        // With no announcer this hit pays nothing, yet it uses up the landing attempt.
        Play("at 20; hit");
        Assert.True(system.IsFirstLandCoinGained);

        announcer = stage.OpenAnnouncer();
        Play("at 30; hit; stop");

        // The second hit, at 30, adds nothing and the stop pays the distance of 30. A landing paid
        // late would make the total 60.
        Assert.Equal(30, system.CurrentInGameCoinGain);
    }

    [Theory]
    [InlineData("A A", true, 1)]
    [InlineData("A B", true, 2)]
    [InlineData("A B A B", false, 2)]
    [InlineData("a b", true, 0)]
    public void Tagged_obstacles_pay_one_draw_each_once_per_run_with_or_without_the_announcer(string hits, bool withAnnouncer, int draws)
    {
        if (withAnnouncer)
            announcer = stage.OpenAnnouncer();
        SystemEntry.AddSystem(system);
        var obstacles = new Dictionary<string, Collider>();
        // Seeded after the form is opened, so random draws made while opening it cannot shift the
        // rewards.
        UniformRandom.Seed(7);

        foreach (string name in hits.Split(' '))
        {
            // A repeated name reuses its collider, so in "A B A B" the last two hits touch
            // obstacles already paid for and only two draws are expected. Lower-case names get no
            // coin tag.
            if (!obstacles.TryGetValue(name, out Collider? obstacle))
                obstacles[name] = obstacle = RunSystemsStage.Obstacle(name, paysCoins: char.IsUpper(name[0]), new Vector3(0f, 0f, 10f));
            stage.Deliver(RunSystemsStage.CollisionWith(obstacle));
        }

        // The same seed repeats the same sequence, so the first draws here equal those the system
        // should have made.
        UniformRandom.Seed(7);
        int expected = 0;
        for (int i = 0; i < draws; i++)
            expected += SettingUtility.GameSetting.GetRandomCollisionCoinReward();
        Assert.Equal(expected, system.CurrentInGameCoinGain);
        if (announcer is not null)
            Assert.Equal(draws, announcer.FloatTextsOut);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_system_added_while_the_launch_trigger_is_delivered_hears_the_jump_out_fired_on_that_trigger(bool addedBeforeTheKick)
    {
        announcer = stage.OpenAnnouncer();
        EventHandler<GameEventArgs> register = (_, _) => SystemEntry.AddSystem(system);
        // The velocity points along y and still pays 10 * 3.6 = 36, so the speed counted is not
        // just the x part.
        EventHandler<GameEventArgs> kick = (_, _) => RunSystemsStage.Hub.Fire(null, OnCarJumpOutEventArgs.Create(new Vector3(0f, 10f, 0f)));
        // The two cases swap the subscription order, so the jump-out is fired either after the
        // system was added or before it, within the same trigger delivery.
        RunSystemsStage.Hub.Subscribe(GameEventID.OnGameTriggerEnter, addedBeforeTheKick ? register : kick);
        RunSystemsStage.Hub.Subscribe(GameEventID.OnGameTriggerEnter, addedBeforeTheKick ? kick : register);

        // Deliver runs a single frame, so the trigger and the jump-out fired from its handler must
        // both arrive within it.
        stage.Deliver(OnGameTriggerEnterEventArgs.Create(null));

        Assert.Same(system, InGameCoinGainSystem.Get());
        Assert.Equal(36, system.CurrentInGameCoinGain);
    }

    [Fact]
    public void Removing_the_system_stops_its_rules()
    {
        announcer = stage.OpenAnnouncer();
        SystemEntry.AddSystem(system);
        Play("front");
        SystemEntry.RemoveSystem(SystemID.InGameCoinGainSystem);
        // Had the rules stayed subscribed, these would add 300 and 36 to the 200 already earned.
        Play("back; jump 10");

        Assert.Equal(200, system.CurrentInGameCoinGain);
        Assert.False(system.Available);
    }

    private void Play(string events)
    {
        foreach (string item in events.Split(';'))
        {
            string[] words = item.Trim().Split(' ');
            // Reads an argument of the current item; index 0 is the event's name, so arguments
            // start at 1.
            float Number(int i) => float.Parse(words[i], CultureInfo.InvariantCulture);
            switch (words[0])
            {
                case "at":
                    // The meter is added on the first "at" only; later moves reuse it.
                    if (!car.ContainComponent(EntityComponentID.CarJumpDistanceMeter))
                        car.AddComponent(new CarJumpDistanceMeter());
                    car.Transform.Position = new Vector3(0f, 0f, Number(1));
                    stage.RunFrames(3);
                    // Confirms that the meter has caught up with the move, since a following "hit"
                    // or "stop" is paid from this distance.
                    Assert.Equal(Number(1), ((CarJumpDistanceMeter)car.GetComponent(EntityComponentID.CarJumpDistanceMeter)!).JumpDistance);
                    break;
                default:
                    stage.Deliver(words[0] switch
                    {
                        "front" => OnCarFrontFlipEventArgs.Create(),
                        "back" => OnCarBackFlipEventArgs.Create(),
                        "roll" => OnCarBarrelRollEventArgs.Create(),
                        "jump" => OnCarJumpOutEventArgs.Create(new Vector3(Number(1), 0f, 0f)),
                        "kmh" => OnCarJumpOutEventArgs.Create(new Vector3(SpeedFor(Number(1)), 0f, 0f)),
                        "drift" => OnCarDriftDistanceChangedEventArgs.Create(Number(1), Number(2)),
                        "hit" => RunSystemsStage.CollisionWith(RunSystemsStage.Obstacle("Ground", paysCoins: false)),
                        "stop" => OnCarStoppedEventArgs.Create(),
                        _ => throw new ArgumentException("unknown event " + item),
                    });
                    break;
            }
        }
    }

    // A speed in m/s whose single-precision km/h product is exactly kmh.
    private static float SpeedFor(float kmh)
    {
        float speed = kmh / 3.6f;
        // Division and multiplication in single precision need not cancel out, so the speed is
        // moved one representable value at a time until the product matches, for at most 64 steps.
        // The rounding cases need an exact half: slightly above 36.5 would round to 37, and so
        // would slightly below 37.5.
        for (int i = 0; i < 64 && speed * 3.6f != kmh; i++)
            speed = speed * 3.6f < kmh ? MathF.BitIncrement(speed) : MathF.BitDecrement(speed);
        // Fails the test if the search ran out of steps, rather than letting it go on with an
        // inexact speed.
        Assert.Equal(kmh, speed * 3.6f);
        return speed;
    }
}
