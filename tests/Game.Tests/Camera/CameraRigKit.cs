/*
 * Builds what a course camera test needs, step by step: host and log, event hub, save data if
 * asked for, brain and colliders, and last the director, which is activated once it is filled in.
 * Tests drive it by delivering game events or through Host, and read the outcome from Live and
 * Priorities, which both follow the order of Configs. Dispose shuts down the host and the log and
 * deletes the temporary data folder.
 */
using CrashCourse.Engine.CameraRig;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Physics;
using CrashCourse.Framework;
using CrashCourse.Framework.Event;

namespace CrashCourse.Game.Tests.CourseCamera;

/// <summary>
/// A headless course camera set-up: the framework's event hub, a brain, and a director with three course cameras
/// (start, flight, end). Volume <see cref="Shared"/> is listed by configs 1 and 2, <see cref="EndVolume"/> by config 2
/// only, and config 2 also cuts in on hitting <see cref="Wall"/>.
/// </summary>
internal sealed class CameraRigKit : IDisposable
{
    /// <summary>
    /// Created with or without save data, so Dispose has a folder to delete in either case.
    /// </summary>
    private readonly string dataFolder;

    public CameraRigKit(bool withSaveData = false)
    {
        Host = new HeadlessHost(new HostOptions { LogToFile = false });
        Log = new LogCapture();
        new GameObject("Framework").AddComponent<FrameworkEntry>();
        dataFolder = Directory.CreateTempSubdirectory("crashcourse-camera-").FullName;
        if (withSaveData)
        {
            // The registry component is created before a system is added to it. Without this
            // branch Data stays null.
            new GameObject("Registry").AddComponent<SystemEntry>();
            Data = new GameDataSystem("0123456789abcdef", dataFolder, false);
            SystemEntry.AddSystem(Data);
        }

        Brain = new GameObject("Main Camera").AddComponent<CameraBrain>();
        Shared = Volume("Shared");
        EndVolume = Volume("EndVolume");
        Wall = new GameObject("Wall").AddComponent<BoxCollider>();

        var directorObject = new GameObject("MapCamera");
        // Held inactive while the brain and the configs are filled in, so the director starts with
        // its full list.
        directorObject.SetActive(false);
        Director = directorObject.AddComponent<MapCamera>();
        Director.mainCameraBrain = Brain;
        Configs =
        [
            Config("Start", BlendStyle.Cut, 0f),
            Config("Flight", BlendStyle.Linear, 1.5f, triggers: [Shared]),
            Config("End", BlendStyle.EaseInOut, 2f, triggers: [Shared, EndVolume], colliders: [Wall]),
        ];
        // The director's list is filled from Configs in the same order, which is what lets Live
        // turn the current config into an index.
        Director.cameraSwitchTriggerConfigs.AddRange(Configs);
        directorObject.SetActive(true);
    }

    public HeadlessHost Host { get; }

    public LogCapture Log { get; }

    public GameDataSystem? Data { get; }

    public CameraBrain Brain { get; }

    public MapCamera Director { get; }

    public CameraSwitchConfig[] Configs { get; }

    public BoxCollider Shared { get; }

    public BoxCollider EndVolume { get; }

    public BoxCollider Wall { get; }

    /// <summary>The index of the live config, -1 for none.</summary>
    public int Live => Array.IndexOf(Configs, Director.CurrentActiveCameraSwitchConfig);

    public int[] Priorities()
    {
        // Each call fills a new array, so a test can keep one and compare it with a later one.
        var priorities = new int[Configs.Length];
        for (int i = 0; i < Configs.Length; i++)
            priorities[i] = Configs[i].VirtualCamera!.Priority;
        return priorities;
    }

    /// <summary>Fires a game event and delivers it.</summary>
    public void Deliver(GameEventArgs e)
    {
        // Update pumps the hub by hand, so the event is delivered without running a frame. The hub
        // comes from the FrameworkEntry component that the constructor adds.
        FrameworkEntry.Event!.Fire(this, e);
        FrameworkEntry.Event.Update();
    }

    /// <summary>
    /// Leaving out the triggers or colliders turns that way of cutting in off, while an empty array
    /// would leave it on with nothing to hit.
    /// </summary>
    public static CameraSwitchConfig Config(string name, BlendStyle style, float blendTime, float hold = -1f, Collider[]? triggers = null, Collider[]? colliders = null)
    {
        var config = new CameraSwitchConfig
        {
            virtualCamera = new GameObject(name + "Camera").AddComponent<VirtualCamera>(),
            blendStyle = style,
            blendTime = blendTime,
            cameraHoldDuration = hold,
            cutInByTrigger = triggers is not null,
            cutInByCollider = colliders is not null,
        };
        // Every camera starts at the same lowest priority, so none is ahead of the others before
        // the director acts.
        config.virtualCamera.Priority = MapCamera.LowestVirtualCameraPriority;
        config.cutInTriggers.AddRange(triggers ?? []);
        config.cutInColliders.AddRange(colliders ?? []);
        return config;
    }

    public void Dispose()
    {
        // The host goes before the log, so messages from its shutdown can still be captured.
        Host.Dispose();
        Log.Dispose();
        try
        {
            // If the folder cannot be deleted because of an IOException, it stays behind in the
            // temp directory and the test does not fail. Other exceptions pass through.
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static BoxCollider Volume(string name)
    {
        // A volume gets both the switch layer and IsTrigger. Wall is made without either, so it
        // stands for something solid to hit.
        var volume = new GameObject(name) { Layer = GameLayer.CameraSwitchTrigger }.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        return volume;
    }
}
