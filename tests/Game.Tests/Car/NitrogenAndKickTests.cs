/*
 * Checks the jet, its level and push, the launch kick and the airborne torque of a car, by
 * attaching components to a car built on a CarStage. Some tests call the fixed update by hand with
 * their own step, which makes the timing countable; the others run whole frames, because events
 * and newly attached components only take effect once a frame has run. xUnit builds a new
 * instance, and so a new stage, for each case. The tables, the hub and the system list are static,
 * so the shared collection matters: it stops test classes from running side by side.
 */
namespace CrashCourse.Game.Tests.Car;

[Collection(HostCollection.Name)]
public sealed class NitrogenAndKickTests : IDisposable
{
    // 1 s of jet time (the default) in steps of 0.03 s; the release grace of 0.1 s covers three steps.
    private const float Dt = 0.03f;

    private readonly CarStage stage = new();

    public NitrogenAndKickTests()
    {
        // Field initialisers run before this body, so the stage already exists when the row is
        // added. List and dictionary must hold the same row, and index 0 is this row only while
        // the list was empty before. The force of 20 is the acceleration that the push test
        // expects.
        BoostLevelTable.valueList.Add(new BoostLevelTable.Value { Id = 0, NitrogenAccelerationForce = 20f, NitrogenTimeAddtion = 0f });
        BoostLevelTable.valueDic[0] = BoostLevelTable.valueList[0];
    }

    public void Dispose() => stage.Dispose();

    // One character per physics step: the finger state told before the step ('1' down, '0' up, '.' both a press
    // and a release since the last update, i.e. no change), and whether the jet fired in it.
    [Theory]
    [InlineData("0000", "0000")]
    [InlineData("1111", "1111")]
    [InlineData("1100000", "1111100")]
    [InlineData("0110000", "0111110")]
    [InlineData("..00", "0000")]
    public void The_jet_fires_from_a_press_until_the_grace_after_the_release(string touches, string jets)
    {
        // Gravity is off and no frame is run, so the hand-made calls below are the only thing that
        // moves the meter.
        CarEntity car = stage.BuildCar(gravity: false);
        var nitrogen = new CarNitrogenController();
        car.AddComponent(nitrogen);

        var fired = new System.Text.StringBuilder();
        foreach (char touch in touches)
        {
            if (touch != '.')
                nitrogen.EnableNitrogen(touch == '1');
            // The jet is read from the meter: a step counts as fired when the remaining time has
            // dropped. In "1100000" the release comes before the third step, so steps 3 to 5 still
            // fire on the grace and step 6 does not. The further '0' calls must not start the
            // grace anew.
            float before = nitrogen.RemainedNitrogenTime;
            nitrogen.OnEntityFixedUpdate(Dt, Dt);
            fired.Append(nitrogen.RemainedNitrogenTime < before ? '1' : '0');
        }

        Assert.Equal(jets, fired.ToString());
    }

    [Fact]
    public void A_held_jet_runs_out_and_the_meter_may_end_just_below_zero()
    {
        CarEntity car = stage.BuildCar(gravity: false);
        var nitrogen = new CarNitrogenController();
        car.AddComponent(nitrogen);
        nitrogen.EnableNitrogen(true);

        int steps = 0;
        // The bound of 1000 ends the loop if the jet never stops, and the count below then fails
        // instead of the test hanging.
        while (nitrogen.IsNitrogenJetting && steps < 1000)
        {
            nitrogen.OnEntityFixedUpdate(Dt, Dt);
            steps++;
        }

        // 1 s / 0.03 s is 33.3, so the 34th step is the one that empties the meter. It takes a
        // full step, leaving 1 - 34 * 0.03 = -0.02, which is why the percentage may lie up to one
        // step below zero.
        Assert.Equal(34, steps);
        Assert.InRange(nitrogen.NitrogenRemainedPercent, -Dt, 0f);
    }

    [Theory]
    [InlineData(2, 5, -5, 1)]
    [InlineData(2, 5, 3, 5)]
    [InlineData(4, 9, 0, 4)]
    public void The_jet_level_adds_the_course_offset_and_stays_at_least_1(int boostLevel, int mapLevel, int offset, int expected)
    {
        // Only the row of course level 5 is written. 2 - 5 = -3 is raised to 1 and 2 + 3 gives 5,
        // while the last case asks for level 9 and keeps its boost level of 4.
        LevelTable.valueDic[5] = new LevelTable.Value { Id = 5, NitrogenLevelOffset = offset };

        Assert.Equal(expected, CarNitrogenController.NitrogenLevel(boostLevel, mapLevel));
    }

    [Fact]
    public void The_push_gives_two_masses_the_same_speed_gain()
    {
        // The cars differ five times in mass and stand 40 units apart, so they cannot touch and
        // disturb each other's speed.
        CarEntity light = stage.BuildCar(mass: 500f, position: new Vector3(-20f, 10f, 0f), gravity: false);
        CarEntity heavy = stage.BuildCar(mass: 2500f, position: new Vector3(20f, 10f, 0f), gravity: false);
        var jets = new[] { new CarNitrogenController(), new CarNitrogenController() };
        light.AddComponent(jets[0]);
        heavy.AddComponent(jets[1]);
        // One frame without a press lets both components go live, so that the ten frames counted
        // below all push.
        stage.RunFrames();

        for (int i = 0; i < 10; i++)
        {
            jets[0].EnableNitrogen(true);
            jets[1].EnableNitrogen(true);
            stage.RunFrames();
        }

        Vector3 lightSpeed = light.Rigidbody.Velocity;
        Vector3 heavySpeed = heavy.Rigidbody.Velocity;
        Assert.True(lightSpeed.Z > 1f, $"the jet pushes along the car's forward axis, got {lightSpeed}");
        Assert.Equal(lightSpeed.Z, heavySpeed.Z, 3);
        // No spin means that the push acts without a lever arm on the body.
        Assert.Equal(0f, light.Rigidbody.AngularVelocity.Length(), 3);
        // Speed gain is acceleration times time: 20 for ten fixed steps, whatever the mass,
        // compared to one decimal.
        Assert.Equal(20f * Time.FixedDeltaTime * 10, lightSpeed.Z, 1);
    }

    [Theory]
    [InlineData(GameStatus.Ready, 1)]
    [InlineData(GameStatus.CarEngineStarted, 1)]
    [InlineData(GameStatus.CarJumpOut, 1)]
    [InlineData(GameStatus.Loading, 0)]
    [InlineData(GameStatus.Evaluating, 0)]
    [InlineData(GameStatus.PartMergeReady, 0)]
    public void The_kick_adds_the_engine_level_upward_speed_in_the_run_states_only(GameStatus status, int kicks)
    {
        var data = new GameDataSystem();
        SystemEntry.AddSystem(data);
        // The row is keyed by the level the data system reports, so the test doesn't depend on
        // which level a new system starts with.
        EngineLevelTable.valueList.Add(new EngineLevelTable.Value { Id = data.EngineLevel, UpVelocityAddition = 6f });
        EngineLevelTable.valueDic[data.EngineLevel] = EngineLevelTable.valueList[0];
        CarEntity car = stage.BuildCar(position: new Vector3(0f, 20f, 0f), gravity: false);
        car.AddComponent(new CarBooster());
        car.Rigidbody.Velocity = new Vector3(0f, 2f, 15f);
        stage.Status = status;
        stage.Listen(GameEventID.OnCarJumpOut);
        stage.RunFrames();
        // Both trigger boxes lie far below the car at height 20, so no real contact occurs and the
        // only trigger events are those fired by hand.
        GameTrigger launch = CarStage.TriggerBox(GameLayer.GameTrigger, new Vector3(0f, -50f, 0f), Vector3.One, GameTriggerType.StartAcceleration).GameObject.GetComponent<GameTrigger>()!;
        GameTrigger nitrogen = CarStage.TriggerBox(GameLayer.GameTrigger, new Vector3(0f, -60f, 0f), Vector3.One, GameTriggerType.EnableNitrogen).GameObject.GetComponent<GameTrigger>()!;

        // Two launch triggers kick twice; a nitrogen trigger never kicks.
        CarStage.Hub.Fire(null, OnGameTriggerEnterEventArgs.Create(launch));
        CarStage.Hub.Fire(null, OnGameTriggerEnterEventArgs.Create(nitrogen));
        CarStage.Hub.Fire(null, OnGameTriggerEnterEventArgs.Create(launch));
        stage.RunFrames();

        // In a run state the upward speed goes 2, 8, 14; in the others it stays 2. The first
        // payload holds 8, the speed just after the first kick, with sideways and forward speed
        // untouched.
        Assert.Equal(2f + (2 * kicks * 6f), car.Rigidbody.Velocity.Y, 3);
        Assert.Equal(2 * kicks, stage.Heard.Count);
        if (kicks > 0)
            Assert.Equal(new Vector3(0f, 8f, 15f), (Vector3)stage.Heard[0].Payload!);
    }

    [Fact]
    public void The_airborne_torque_follows_the_jet_and_ends_at_the_first_collision()
    {
        CarEntity car = stage.BuildCar(gravity: false);
        car.AddComponent(new CarWindSimulation());
        Assert.Equal(car.CarSetting.WindTorqueForce, CarWindSimulation.TorqueFor(car));
        var nitrogen = new CarNitrogenController();
        car.AddComponent(nitrogen);
        nitrogen.EnableNitrogen(true);
        // No frame has run since the jet was attached, so the torque choice must already see a
        // component that is still waiting to go live.
        Assert.Equal(car.CarSetting.WindTorqueForceWhenNitrogenEnable, CarWindSimulation.TorqueFor(car));

        // Fire only queues the event; the frame that follows delivers it and lets the removal
        // complete.
        CarStage.Hub.Fire(null, OnCarCollisionEnterEventArgs.Create(null));
        stage.RunFrames();

        Assert.False(car.ContainComponent(EntityComponentID.CarWindSimulation));
    }
}
