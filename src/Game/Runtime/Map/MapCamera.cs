using CrashCourse.Engine.CameraRig;
using CrashCourse.Engine.Physics;
using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// The course camera director. Exactly one config of <see cref="CameraSwitchTriggerConfigs"/> is live (priority
/// 10, the rest 5); the brain blends to it with the blend the config asks for. A config goes live when the car enters
/// one of its volumes or hits one of its colliders, when the live config's hold runs out (the next one), or, for the
/// last one, when the car stops; once the last is live only the start or a reset brings another. Every course camera
/// follows and looks at a focus point that copies the car's position (not its rotation) each frame.
/// </summary>
public sealed class MapCamera : Behaviour
{
    public const int HighestVirtualCameraPriority = 10;
    public const int LowestVirtualCameraPriority = 5;

    internal List<CameraSwitchConfig> cameraSwitchTriggerConfigs = new();
    internal CameraSwitchConfig? currentActiveCameraSwitchConfig;
    internal Camera? mainCamera = null;
    internal CameraBrain? mainCameraBrain = null;

    // Authoring container; no code reads it.
    internal Transform? switchCameraTriggerCollidersParent = null;
    internal PanoramaCameraController? panoramaCameraController = null;
    internal float cutInNextCameraConfigTimer;
    internal CarEntity? targetEntity;
    internal Transform? camerasFocusTransform;

    // The followed transform: the car entity's, or one a test gives directly.
    private Transform? targetTransform;
    private EventHandler<GameEventArgs>? onCameraSwitchTriggerEnter;
    private EventHandler<GameEventArgs>? onCarCollisionEnter;
    private EventHandler<GameEventArgs>? onCarStopped;

    static MapCamera()
    {
        StaticResets.Register(nameof(MapCamera), () => Current = null);
    }

    /// <summary>The director of the loaded course; set when it wakes, replaced by the next course's. Test it with <c>Exists()</c>.</summary>
    public static MapCamera? Current { get; private set; }

    /// <summary>The course cameras: entry 0 is the start camera, the last the end camera.</summary>
    public IReadOnlyList<CameraSwitchConfig> CameraSwitchTriggerConfigs => cameraSwitchTriggerConfigs;

    /// <summary>The live config, or none (before the start and during a fly-through).</summary>
    public CameraSwitchConfig? CurrentActiveCameraSwitchConfig => currentActiveCameraSwitchConfig;

    /// <summary>The scene camera that renders the course.</summary>
    public Camera? MainCamera => mainCamera;

    public CameraBrain? MainCameraBrain => mainCameraBrain;

    public PanoramaCameraController? PanoramaCameraController => panoramaCameraController;

    /// <summary>The point every course camera follows and looks at; created by the first <see cref="SetTargetCar"/>.</summary>
    public Transform? CamerasFocusTransform => camerasFocusTransform;

    /// <summary>Points every course camera at <paramref name="carEntity"/> (on each load, restart and car change).</summary>
    public void SetTargetCar(CarEntity carEntity)
    {
        ArgumentNullException.ThrowIfNull(carEntity);
        targetEntity = carEntity;
        SetTarget(carEntity.Transform);
    }

    /// <summary>As <see cref="SetTargetCar"/>, following <paramref name="target"/> without a car entity.</summary>
    internal void SetTarget(Transform target)
    {
        targetTransform = target;
        if (!camerasFocusTransform.Exists())
        {
            var focus = new GameObject("Cameras Focus Transform", GameObject.Scene);
            focus.Transform.SetPositionAndRotation(target.Position, Quaternion.Identity);
            camerasFocusTransform = focus.Transform;
        }
        for (int i = 0; i < cameraSwitchTriggerConfigs.Count; i++)
        {
            VirtualCamera? camera = cameraSwitchTriggerConfigs[i].VirtualCamera;
            if (!camera.Exists())
                continue;
            camera!.LookAt = camerasFocusTransform;
            camera.Follow = camerasFocusTransform;
            if (camera.GetBody<TrackedDollyBody>() is { } dolly)
                dolly.AutoDolly = true;
        }
    }

    /// <summary>Makes <paramref name="config"/> live (none: no config live). The live config again changes nothing.</summary>
    public void ActiveCameraConfig(CameraSwitchConfig? config)
    {
        if (config is not null && config == currentActiveCameraSwitchConfig)
            return;
        currentActiveCameraSwitchConfig = config;
        if (config is not null && config.CameraHoldDuration >= 0f)
            cutInNextCameraConfigTimer = config.CameraHoldDuration;
        for (int i = 0; i < cameraSwitchTriggerConfigs.Count; i++)
        {
            CameraSwitchConfig item = cameraSwitchTriggerConfigs[i];
            bool live = item == config;
            if (live && mainCameraBrain.Exists())
            {
                mainCameraBrain!.DefaultBlend = new BlendDefinition(
                    item.BlendStyle,
                    MathF.Max(0f, item.BlendTime),
                    item.IsCustomBlendStyle ? item.CustomBlendAnimationCurve : null);
            }
            if (item.VirtualCamera.Exists())
                item.VirtualCamera!.Priority = live ? HighestVirtualCameraPriority : LowestVirtualCameraPriority;
        }
    }

    /// <summary>
    /// Starts the course camera while the run is loading: on a level whose fly-through was played (or without one)
    /// config 0 goes live at once; otherwise the level is recorded as played, the fly-through plays, then config 0.
    /// </summary>
    public Task StartMapCameraFunctionAsync() => StartAsync(writeLog: true);

    /// <summary>As <see cref="StartMapCameraFunctionAsync"/> without its log line; nothing calls it.</summary>
    public Task StartMergeCameraAsync() => StartAsync(writeLog: false);

    /// <summary>
    /// Clears every course camera's targets (awaiting each <see cref="VirtualCameraReset"/> in turn), then cuts back
    /// to config 0: the brain's default blend is a 0 s cut until the next activation sets a blend of its own.
    /// </summary>
    public async Task ResetAsync()
    {
        for (int i = 0; i < cameraSwitchTriggerConfigs.Count; i++)
        {
            VirtualCamera? camera = cameraSwitchTriggerConfigs[i].VirtualCamera;
            if (!camera.Exists())
                continue;
            camera!.Follow = null;
            camera.LookAt = null;
            VirtualCameraReset? reset = camera.GetComponent<VirtualCameraReset>();
            if (reset is not null)
                await reset.ResetVirtualCamera();
        }
        if (cameraSwitchTriggerConfigs.Count == 0)
            return;
        ActiveCameraConfig(cameraSwitchTriggerConfigs[0]);
        if (mainCameraBrain.Exists())
            mainCameraBrain!.DefaultBlend = BlendDefinition.CutBlend;
    }

    /// <summary>The volume the car entered (a box collider, or none for another shape).</summary>
    internal void OnCameraSwitchTrigger(Collider? trigger)
    {
        if (IsEndCameraLive())
            return;
        for (int i = 0; i < cameraSwitchTriggerConfigs.Count; i++)
        {
            CameraSwitchConfig config = cameraSwitchTriggerConfigs[i];
            if (config.CutInByTrigger && Contains(config.CutInTriggers, trigger))
            {
                ActiveCameraConfig(config);
                return;
            }
        }
    }

    /// <summary>The collider the car hit.</summary>
    internal void OnCarCollision(Collider? other)
    {
        if (IsEndCameraLive())
            return;
        for (int i = 0; i < cameraSwitchTriggerConfigs.Count; i++)
        {
            CameraSwitchConfig config = cameraSwitchTriggerConfigs[i];
            if (config.CutInByCollider && Contains(config.CutInColliders, other))
            {
                ActiveCameraConfig(config);
                return;
            }
        }
    }

    internal void OnCarStop()
    {
        if (cameraSwitchTriggerConfigs.Count > 0)
            ActiveCameraConfig(cameraSwitchTriggerConfigs[^1]);
    }

    /// <summary>One frame of the director over <paramref name="deltaTime"/> scaled seconds.</summary>
    internal void Tick(float deltaTime)
    {
        if (camerasFocusTransform.Exists() && targetTransform.Exists())
            camerasFocusTransform!.Position = targetTransform!.Position;

        CameraSwitchConfig? live = currentActiveCameraSwitchConfig;
        if (live is null || live.CameraHoldDuration < 0f)
            return;
        cutInNextCameraConfigTimer -= deltaTime;
        if (cutInNextCameraConfigTimer > 0f)
            return;
        int index = cameraSwitchTriggerConfigs.IndexOf(live);
        if (index >= 0 && index < cameraSwitchTriggerConfigs.Count - 1)
            ActiveCameraConfig(cameraSwitchTriggerConfigs[index + 1]);
    }

    protected override void Awake()
    {
        Current = this;
        // A course comes up with a cut (the garage view included) until a config sets a blend of its own.
        if (mainCameraBrain.Exists())
            mainCameraBrain!.DefaultBlend = BlendDefinition.CutBlend;
        onCameraSwitchTriggerEnter = (_, e) => OnCameraSwitchTrigger(((OnCameraSwitchTriggerEnterEventArgs)e).collider);
        onCarCollisionEnter = (_, e) => OnCarCollision(((OnCarCollisionEnterEventArgs)e).collision?.Collider);
        onCarStopped = (_, _) => OnCarStop();
    }

    protected override void OnEnable()
    {
        EventHub? hub = FrameworkEntry.Event;
        if (hub is null)
            return;
        hub.Subscribe(GameEventID.OnCameraSwitchTriggerEnter, onCameraSwitchTriggerEnter!);
        hub.Subscribe(GameEventID.OnCarCollisionEnter, onCarCollisionEnter!);
        hub.Subscribe(GameEventID.OnCarStopped, onCarStopped!);
    }

    protected override void OnDisable()
    {
        EventHub? hub = FrameworkEntry.Event;
        if (hub is null)
            return;
        hub.TryUnsubscribe(GameEventID.OnCameraSwitchTriggerEnter, onCameraSwitchTriggerEnter);
        hub.TryUnsubscribe(GameEventID.OnCarCollisionEnter, onCarCollisionEnter);
        hub.TryUnsubscribe(GameEventID.OnCarStopped, onCarStopped);
    }

    protected override void Update() => Tick(Time.DeltaTime);

    private async Task StartAsync(bool writeLog)
    {
        GameDataSystem? data = GameDataSystem.Get();
        PanoramaCameraController? panorama = panoramaCameraController;
        int level = data?.CurrentMapLevel ?? 0;
        bool played = data is null || data.IsPanoramaCameraPlayed(level);
        if (played || !panorama.Exists())
        {
            if (data is null && panorama.Exists())
                Log.Warning($"MapCamera '{GameObject.Path}': no save data system, so the fly-through is skipped.");
            ActivateStartCamera();
            return;
        }
        ActiveCameraConfig(null);
        // Recorded before playing: a fly-through that fails or is cut short is not shown again.
        data!.RecordPanoramaCameraPlayed(level);
        await panorama!.PlayAsync();
        if (writeLog)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "全景镜头播放完成{0}", Time.RealtimeSinceStartup));
        ActivateStartCamera();
    }

    private void ActivateStartCamera()
    {
        if (cameraSwitchTriggerConfigs.Count > 0)
            ActiveCameraConfig(cameraSwitchTriggerConfigs[0]);
    }

    private bool IsEndCameraLive() =>
        cameraSwitchTriggerConfigs.Count > 0 && currentActiveCameraSwitchConfig == cameraSwitchTriggerConfigs[^1];

    private static bool Contains(List<Collider> colliders, Collider? collider)
    {
        if (collider is null)
            return false;
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i] == collider)
                return true;
        }
        return false;
    }

}
