using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Input;
using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;
using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// Developer scene helper ("--scene HazardShowcase"): plays the hazard templates the way a run starts them, over
/// and over. Each cycle resets the map's objects, takes away the wrecking balls of the last cycle, fires the run's
/// start events through the event hub (<see cref="GameStatus.Ready"/>, the engine start, the jump-out) and then
/// throws the listed wrecking balls at their targets, so hazard bodies burst and item stacks tumble. The camera looks
/// from one station at a time and follows its target; Space or the right arrow goes to the next station, the left
/// arrow to the previous one, and with <see cref="stationSeconds"/> above 0 the stations change on their own. A
/// station change starts a new cycle, so each station shows its hazards from their start. Nothing is saved.
/// </summary>
public sealed class HazardTemplateShowcase : Behaviour
{
    public Map? map;
    public Transform? showCamera;
    public List<HazardTemplateShowcaseStation> stations = new();
    public List<HazardTemplateShowcaseThrow> throws = new();
    public Material? ballMaterial;

    /// <summary>Seconds of one cycle (scaled time).</summary>
    public float cycleSeconds = 14f;

    /// <summary>Seconds a station is shown before the next (0: only on a key).</summary>
    public float stationSeconds;

    /// <summary>The station shown first.</summary>
    public int station;

    private const float EngineStartSeconds = 0.3f;
    private const float JumpOutSeconds = 0.6f;
    private const float BallDiameter = 1.6f;
    private const float BallMass = 400f;

    [NonSerialized] private readonly List<GameObject> balls = new();
    [NonSerialized] private readonly List<Vector3> lastTargetPositions = new();
    [NonSerialized] private float cycleTime;
    [NonSerialized] private float stationTime;
    [NonSerialized] private int nextThrow;
    [NonSerialized] private int firedEvents;

    /// <summary>The station the camera looks from.</summary>
    public int CurrentStation => station;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => cycleTime;

    /// <summary>Shows station <paramref name="index"/> (wrapped into the list) and starts a new cycle.</summary>
    public void ShowStation(int index)
    {
        if (stations.Count > 0)
            station = ((index % stations.Count) + stations.Count) % stations.Count;
        stationTime = 0f;
        StartCycle();
        if (station < stations.Count)
            Log.Info($"HazardTemplateShowcase: station {station} '{stations[station].name}'.");
    }

    protected override void Awake()
    {
        GameLayerMatrix.Apply();
        try
        {
            _ = SettingUtility.GameSetting;
        }
        catch (GameLogicException)
        {
            // A developer scene runs without the start-up chain: item stacks read the shipped settings.
            SettingUtility.GameSetting = AssetDatabase.Load<GameSetting>(SettingUtility.GameSettingPath);
        }
    }

    protected override void Start() => ShowStation(station);

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.RightArrow))
            ShowStation(station + 1);
        else if (Input.GetKeyDown(Key.LeftArrow))
            ShowStation(station - 1);
        else if (stationSeconds > 0f && (stationTime += Time.DeltaTime) >= stationSeconds)
            ShowStation(station + 1);

        cycleTime += Time.DeltaTime;
        if (cycleTime >= cycleSeconds)
            StartCycle();
        FireDueEvents();
        ThrowDueBalls();
        RememberTargets();
    }

    protected override void LateUpdate()
    {
        if (!showCamera.Exists() || station >= stations.Count)
            return;
        HazardTemplateShowcaseStation view = stations[station];
        showCamera!.Position = view.position;
        Vector3 lookAt = (view.target.Exists() ? view.target!.Position : view.position + Vector3.UnitZ) + view.lookOffset;
        Vector3 forward = lookAt - view.position;
        if (forward.LengthSquared() > 1e-6f)
            showCamera.Rotation = MathUtility.LookRotation(forward, Vector3.UnitY);
    }

    protected override void OnDestroy() => ClearBalls();

    private void StartCycle()
    {
        cycleTime = 0f;
        nextThrow = 0;
        firedEvents = 0;
        ClearBalls();
        if (map.Exists())
            map!.ResetMapObjects();
        RememberTargets();
    }

    private void FireDueEvents()
    {
        EventHub? hub = FrameworkEntry.Event;
        if (hub is null)
        {
            if (firedEvents == 0)
                Log.Warning($"HazardTemplateShowcase on '{GameObject.Path}': no event hub, so the hazards start only when they are enabled.");
            firedEvents = 3;
            return;
        }
        if (firedEvents == 0)
        {
            hub.Fire(this, OnGameStatusChangedEventArgs.Create(GameStatus.Ready));
            firedEvents = 1;
        }
        if (firedEvents == 1 && cycleTime >= EngineStartSeconds)
        {
            hub.Fire(this, OnGameStatusChangedEventArgs.Create(GameStatus.CarEngineStarted));
            firedEvents = 2;
        }
        if (firedEvents == 2 && cycleTime >= JumpOutSeconds)
        {
            hub.Fire(this, OnCarJumpOutEventArgs.Create(Vector3.UnitZ));
            firedEvents = 3;
        }
    }

    // Throws are listed by time; each flies from its offset to where its target will be, led by the target's motion.
    private void ThrowDueBalls()
    {
        float deltaTime = Time.DeltaTime;
        while (nextThrow < throws.Count && throws[nextThrow].time <= cycleTime)
        {
            HazardTemplateShowcaseThrow shot = throws[nextThrow];
            Vector3? last = nextThrow < lastTargetPositions.Count ? lastTargetPositions[nextThrow] : null;
            nextThrow++;
            if (!shot.target.Exists() || shot.speed <= 0f)
                continue;
            Vector3 target = shot.target!.Position;
            Vector3 targetVelocity = last is { } before && deltaTime > 0f ? (target - before) / deltaTime : Vector3.Zero;
            Vector3 from = target + shot.offset;
            // Where the ball meets the target: a few rounds of "fly to where it will be by then".
            float flight = shot.offset.Length() / shot.speed;
            for (int round = 0; round < 4; round++)
                flight = (target + targetVelocity * flight - from).Length() / shot.speed;
            Vector3 aim = target + targetVelocity * flight - from;
            Throw(from, aim.LengthSquared() > 1e-6f ? Vector3.Normalize(aim) * shot.speed : Vector3.Zero);
        }
    }

    private void RememberTargets()
    {
        lastTargetPositions.Clear();
        for (int i = 0; i < throws.Count; i++)
            lastTargetPositions.Add(throws[i].target.Exists() ? throws[i].target!.Position : Vector3.Zero);
    }

    private void Throw(Vector3 from, Vector3 velocity)
    {
        // On the car's layer: it meets what a car meets, and a meteorite's ray looks through it as through a car.
        var ball = new GameObject("WreckingBall", GameObject.Scene) { Layer = GameLayer.Car };
        ball.Transform.Position = from;
        PrimitiveMesh shape = ball.AddComponent<PrimitiveMesh>();
        shape.Shape = "Sphere";
        shape.Size = new Vector3(BallDiameter);
        shape.Rebuild();
        MeshRenderer renderer = ball.AddComponent<MeshRenderer>();
        if (ballMaterial is not null)
            renderer.SharedMaterial = ballMaterial;
        ball.AddComponent<SphereCollider>().Radius = BallDiameter * 0.5f;
        Rigidbody body = ball.AddComponent<Rigidbody>();
        body.Mass = BallMass;
        body.Velocity = velocity;
        balls.Add(ball);
    }

    private void ClearBalls()
    {
        foreach (GameObject ball in balls)
        {
            if (ball.Exists())
                Destroy(ball);
        }
        balls.Clear();
    }
}
