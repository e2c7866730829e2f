using System.Reflection;
using System.Runtime.CompilerServices;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Physics;
using CrashCourse.Framework;
using CrashCourse.Framework.Event;

namespace CrashCourse.Game.Tests.GameSystem;

/// <summary>
/// A headless host with the framework, the registry, the entity and UI systems, the "Car" and "Fx" entity groups,
/// the UI groups and camera and default game settings; entity and form assets are the shipped files. The car is a
/// bare body with a <see cref="CarEntity"/> and no gravity, so the velocities a test sets stay put.
/// </summary>
internal sealed class RunSystemsStage : IDisposable
{
    private readonly HeadlessHost host;
    private readonly string folder;

    public RunSystemsStage()
    {
        StaticResets.ResetAll();
        Log = new LogCapture();
        folder = Directory.CreateTempSubdirectory("crashcourse-run-systems-").FullName;
        host = new HeadlessHost(new HostOptions { DataDir = folder, LogToFile = false });
        new GameObject("Framework").AddComponent<FrameworkEntry>();
        FrameworkEntry.Entity!.AddEntityGroup("Car", 10f, 100, 60f, 0);
        FrameworkEntry.Entity.AddEntityGroup("Fx", 10f, 10, 60f, 0);
        for (int depth = 1; depth <= 10; depth++)
            FrameworkEntry.UI!.AddUIGroup(depth.ToString(CultureInfo.InvariantCulture), depth);
        new GameObject("Registry").AddComponent<SystemEntry>();
        SystemEntry.AddSystem(new EntitySystem());
        SystemEntry.AddSystem(new UISystem());
        var uiCamera = new GameObject("UI Camera").AddComponent<Camera>();
        uiCamera.Orthographic = true;
        uiCamera.FarClipPlane = 1000f;
        UIUtility.SetUiCamera(uiCamera);
        SettingUtility.GameSetting = new GameSetting();
    }

    public LogCapture Log { get; }

    public string Folder => folder;

    public static EventHub Hub => FrameworkEntry.Event!;

    public void RunFrames(int count = 1)
    {
        for (int i = 0; i < count; i++)
            host.RunFrame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each frame).</summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 30)
    {
        for (int frames = 0; frames <= maxFrames; frames++)
        {
            if (condition())
                return;
            host.RunFrame();
        }
        throw new Xunit.Sdk.XunitException($"The condition did not hold within {maxFrames} frames. Log:\n" + string.Join("\n", Log.Lines));
    }

    /// <summary>Fires <paramref name="e"/> and runs the frame that delivers it.</summary>
    public void Deliver(GameEventArgs e)
    {
        Hub.Fire(null, e);
        RunFrames();
    }

    /// <summary>Opens the shipped in-run form and a course camera director (floating numbers need one); its announcer.</summary>
    public GainCoinInfoShowController OpenAnnouncer()
    {
        var director = new GameObject("MapCamera");
        director.SetActive(false);
        director.AddComponent<MapCamera>().mainCamera = new GameObject("Main Camera").AddComponent<Camera>();
        director.SetActive(true);
        Task<InGameForm?> open = UIUtility.OpenFormAsync<InGameForm>(FormType.InGameForm);
        RunUntil(() => open.IsCompleted);
        return open.Result?.GainCoinInfoShowController ?? throw new Xunit.Sdk.XunitException("The in-run form has no announcer.");
    }

    /// <summary>A bare car at the origin, shown in the "Car" group.</summary>
    public CarEntity BuildCar()
    {
        var root = new GameObject("TestCar") { Layer = GameLayer.Car };
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var car = root.AddComponent<CarEntity>();
        car.carSetting = new CarSetting();
        car.rigidbody = body;
        FrameworkEntry.Entity!.ShowEntity(900, root, "Entity/Cars/Test", "Car", 0, null);
        return car;
    }

    /// <summary>A static box obstacle at <paramref name="position"/>, tagged as paying coins when asked.</summary>
    public static Collider Obstacle(string name, bool paysCoins, Vector3 position = default)
    {
        var obstacle = new GameObject(name);
        if (paysCoins)
            obstacle.Tag = GameTag.GainCoinObstacle;
        obstacle.Transform.Position = position;
        return obstacle.AddComponent<BoxCollider>();
    }

    /// <summary>The collision-enter event the car raises on first touching <paramref name="other"/> (no contact points).</summary>
    public static OnCarCollisionEnterEventArgs CollisionWith(Collider other)
    {
        return OnCarCollisionEnterEventArgs.Create(new Collision(other, Vector3.Zero, Vector3.Zero, []));
    }

    public void Dispose()
    {
        host.Dispose();
        Log.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
