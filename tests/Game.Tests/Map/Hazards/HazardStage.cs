using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Physics;
using CrashCourse.Framework;
using CrashCourse.Framework.Event;

namespace CrashCourse.Game.Tests.Map.Hazards;

/// <summary>
/// A headless host at exactly 1/60 s a frame with the framework's event hub (unless asked without), default game
/// settings and a scripted random source in front of <see cref="UniformRandom"/>. Run events are fired as the game
/// fires them and heard in the next frame's update.
/// </summary>
internal sealed class HazardStage : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly HeadlessHost host;

    public HazardStage(bool withEventHub = true)
    {
        StaticResets.ResetAll();
        Log = new LogCapture();
        host = new HeadlessHost(new HostOptions { LogToFile = false });
        if (withEventHub)
            new GameObject("Framework").AddComponent<FrameworkEntry>();
        SettingUtility.GameSetting = new GameSetting();
        UniformRandom.UseSource(Random);
        GameLayerMatrix.Apply();
    }

    public LogCapture Log { get; }

    /// <summary>The random source every draw comes from: scripted values first, then the middle of each range.</summary>
    public ScriptedRandom Random { get; } = new();

    public void Dispose()
    {
        host.Dispose();
        Log.Dispose();
    }

    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++)
            host.RunFrame();
    }

    /// <summary>Fires a run event and runs the frame that delivers it.</summary>
    public void Fire(string runEvent)
    {
        GameEventArgs args = runEvent switch
        {
            "Ready" => OnGameStatusChangedEventArgs.Create(GameStatus.Ready),
            "Engine" => OnGameStatusChangedEventArgs.Create(GameStatus.CarEngineStarted),
            "Loading" => OnGameStatusChangedEventArgs.Create(GameStatus.Loading),
            "JumpOutStatus" => OnGameStatusChangedEventArgs.Create(GameStatus.CarJumpOut),
            "JumpOut" => OnCarJumpOutEventArgs.Create(Vector3.UnitZ),
            "FlyThrough" => OnPanoramaCameraActivityEventArgs.Create(),
            _ => throw new ArgumentOutOfRangeException(nameof(runEvent), runEvent, "no such run event"),
        };
        FrameworkEntry.Event!.Fire(this, args);
        Frames();
    }

    /// <summary>Adds <typeparamref name="T"/> to a new object, set up while the object is inactive, then activates it.</summary>
    public static T Build<T>(string name, Action<T>? setup = null, Vector3? position = null)
        where T : Component, new()
    {
        var obj = new GameObject(name);
        obj.SetActive(false);
        if (position is { } at)
            obj.Transform.Position = at;
        T component = obj.AddComponent<T>();
        setup?.Invoke(component);
        obj.SetActive(true);
        return component;
    }

    /// <summary>A box collider on a new child of <paramref name="parent"/> (or a new root), on <paramref name="layer"/>.</summary>
    public static BoxCollider Box(string name, Transform? parent, Vector3 localPosition, Vector3 size, int layer = GameLayer.ObstacleGroup)
    {
        var obj = new GameObject(name) { Layer = layer };
        if (parent is not null)
            obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = localPosition;
        BoxCollider box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A kinematic body on <paramref name="obj"/>.</summary>
    public static Rigidbody Kinematic(GameObject obj)
    {
        Rigidbody body = obj.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        return body;
    }

    /// <summary>A dynamic 1 m box of <paramref name="mass"/> kg on the Car layer.</summary>
    public static Rigidbody DynamicBox(string name, Vector3 position, float mass = 1000f, int layer = GameLayer.Car)
    {
        BoxCollider box = Box(name, null, position, Vector3.One, layer);
        Rigidbody body = box.GameObject.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    /// <summary>Static Default-layer ground, its top at <paramref name="top"/>.</summary>
    public static BoxCollider Ground(float top = 0f, int layer = GameLayer.Default) =>
        Box("Ground", null, new Vector3(0f, top - 0.5f, 0f), new Vector3(200f, 1f, 200f), layer);
}
