using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Physics;
using CrashCourse.Framework;
using CrashCourse.Framework.Event;

namespace CrashCourse.Game.Tests.Car;

/// <summary>
/// A headless host with the framework, the registry, the "Car" entity group, default game settings and a run state
/// the test sets; cars are built in code (<see cref="BuildCar"/>) or shown from the shipped templates.
/// </summary>
internal sealed class CarStage : IDisposable
{
    private readonly HeadlessHost host;
    private int nextEntityId = 1000;

    public CarStage()
    {
        StaticResets.ResetAll();
        Log = new LogCapture();
        host = new HeadlessHost(new HostOptions
        {
            LogToFile = false,
            // Car tests are repeatable: the drops, shuffles and sparks draw from a seeded source.
            Seed = 20261226,
            DataDir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "car-tests-" + Guid.NewGuid().ToString("N")),
        });
        new GameObject("Framework").AddComponent<FrameworkEntry>();
        FrameworkEntry.Entity!.AddEntityGroup("Car", 60f, 4, 60f, 0);
        new GameObject("Registry").AddComponent<SystemEntry>();
        SystemEntry.AddSystem(new EntitySystem());
        SettingUtility.GameSetting = new GameSetting();
        CarRunState.Query = () => Status;
    }

    public LogCapture Log { get; }

    public GameStatus Status { get; set; } = GameStatus.CarEngineStarted;

    /// <summary>The game events delivered so far, as (id, payload) with the payload read at delivery.</summary>
    public List<(int Id, object? Payload)> Heard { get; } = new();

    public static EventHub Hub => FrameworkEntry.Event!;

    public void RunFrames(int count = 1)
    {
        for (int i = 0; i < count; i++)
            host.RunFrame();
    }

    /// <summary>Records the given event ids from now on.</summary>
    public void Listen(params int[] ids)
    {
        foreach (int id in ids)
            Hub.Subscribe(id, (_, e) => Heard.Add((e.Id, PayloadOf(e))));
    }

    /// <summary>Shows an instance made in code as a car entity (sync show: init and show happen now).</summary>
    public CarEntity Show(CarEntity car)
    {
        FrameworkEntry.Entity!.ShowEntity(nextEntityId++, car.GameObject, "Entity/Cars/Test", "Car", 0, null);
        return car;
    }

    /// <summary>Shows the shipped template "Cars/" + <paramref name="entity"/> through the entity system and waits for it.</summary>
    public CarEntity ShowTemplate(string entity)
    {
        Task<Framework.Entity.Entity> show = EntityUtility.ShowEntityAsync("Cars/" + entity, "Car");
        RunFrames(3);
        Assert.True(show.IsCompletedSuccessfully, string.Join("\n", Log.Lines));
        return Assert.IsType<CarEntity>(show.Result.Logic);
    }

    /// <summary>
    /// A 1000 kg car built in code: a box chassis part, four wheels 2.6 m apart on a 1.5 m track (pivot at the
    /// wheels' bottom), axle points on the centre line, a nitrogen point behind the centre of mass.
    /// </summary>
    public CarEntity BuildCar(CarDriveType drive = CarDriveType.FrontWheelDrive, float mass = 1000f, Vector3? position = null, bool gravity = true)
    {
        var root = new GameObject("TestCar") { Layer = GameLayer.Car };
        root.Transform.Position = position ?? Vector3.Zero;
        var parts = Child(root, "Parts", Vector3.Zero);
        var chassis = Child(parts, "Chassis", new Vector3(0f, 0.7f, 0f));
        var hull = chassis.AddComponent<BoxCollider>();
        hull.Size = new Vector3(1.4f, 0.5f, 3.6f);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.CenterOfMass = new Vector3(0f, 0.45f, 0f);
        body.UseGravity = gravity;
        var car = root.AddComponent<CarEntity>();
        car.carSetting = new CarSetting();
        car.driveType = drive;
        car.rigidbody = body;
        car.partsRootTransform = parts.Transform;
        car.partsGameObjects = [chassis];
        car.mainCarPartGameObjects = [chassis];
        car.frontWheelColliders = [Wheel(root, -0.75f, 1.3f), Wheel(root, 0.75f, 1.3f)];
        car.rearWheelColliders = [Wheel(root, -0.75f, -1.3f), Wheel(root, 0.75f, -1.3f)];
        car.frontWheelTransforms = [Child(parts, "WheelFL", Vector3.Zero).Transform, Child(parts, "WheelFR", Vector3.Zero).Transform];
        car.rearWheelTransforms = [Child(parts, "WheelRL", Vector3.Zero).Transform, Child(parts, "WheelRR", Vector3.Zero).Transform];
        car.frontAxlePoint = Child(root, "FrontAxle", new Vector3(0f, 0.5f, 1.3f)).Transform;
        car.rearAxlePoint = Child(root, "RearAxle", new Vector3(0f, 0.5f, -1.3f)).Transform;
        var nitrogen = Child(root, "NitrogenPoint", new Vector3(0f, 0.45f, -2f));
        nitrogen.Transform.LocalRotation = MathUtility.Euler(0f, 180f, 0f);
        car.nitrogenPointTrans = nitrogen.Transform;
        return Show(car);
    }

    /// <summary>A static box on <see cref="GameLayer.Default"/> whose top face is at y = 0, optionally tilted about world X.</summary>
    public static GameObject Ground(float pitchDegrees = 0f)
    {
        var ground = new GameObject("Ground");
        ground.Transform.Rotation = MathUtility.Euler(pitchDegrees, 0f, 0f);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(40f, 1f, 400f);
        box.Center = new Vector3(0f, -0.5f, 0f);
        return ground;
    }

    /// <summary>A static trigger box; on <see cref="GameLayer.GameTrigger"/> it can carry a <see cref="GameTrigger"/>.</summary>
    public static BoxCollider TriggerBox(int layer, Vector3 position, Vector3 size, GameTriggerType? gameTrigger = null)
    {
        var volume = new GameObject("Trigger") { Layer = layer };
        volume.Transform.Position = position;
        var box = volume.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        if (gameTrigger is { } type)
            volume.AddComponent<GameTrigger>().triggerType = type;
        return box;
    }

    public void Dispose()
    {
        host.Dispose();
        Log.Dispose();
    }

    private static object? PayloadOf(GameEventArgs e) => e switch
    {
        OnCameraSwitchTriggerEnterEventArgs a => a.collider,
        OnGameTriggerEnterEventArgs a => a.gameTrigger,
        OnTriggerEnterEventArgs a => a.triggerCollider,
        OnCarJumpOutEventArgs a => a.jumpVelocity,
        OnCarCollisionEnterEventArgs a => a.collision,
        _ => null,
    };

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var child = new GameObject(name) { Layer = parent.Layer };
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    private static WheelCollider Wheel(GameObject root, float x, float z)
    {
        var mount = Child(root, "Wheel", new Vector3(x, 0.5f, z));
        var wheel = mount.AddComponent<WheelCollider>();
        wheel.Radius = 0.35f;
        wheel.SuspensionDistance = 0.3f;
        return wheel;
    }
}
