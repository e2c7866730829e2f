using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.CameraRig;

/// <summary>
/// Sits on the object of the output <see cref="Camera"/> and shows the best virtual camera: the enabled one of
/// highest priority; on a tie the live one stays, else the most recently enabled wins. When the live camera
/// changes, the brain blends from what it showed with <see cref="DefaultBlend"/> as it is at that moment. Runs in
/// the frame's camera-brain stage (<see cref="CameraBrainStage"/>), after the LateUpdate hooks, on scaled time
/// unless <see cref="IgnoreTimeScale"/>. It writes its transform's pose and the camera's lens.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    private static readonly List<CameraBrain> EnabledList = new();
    private static long stampCounter;

    private BlendDefinition defaultBlend = new(BlendStyle.EaseInOut, 2f);
    private Camera? outputCamera;

    static CameraBrain()
    {
        StaticResets.Register(nameof(CameraBrain), Reset);
    }

    /// <summary>
    /// The blend used when the live camera changes, read at the switch: a change takes effect at the next switch and
    /// never alters a running blend. Time is seconds on this brain's clock, 0 or more.
    /// </summary>
    public BlendDefinition DefaultBlend
    {
        get => defaultBlend;
        set
        {
            if (!(value.Time >= 0f) || float.IsInfinity(value.Time))
                throw new ArgumentOutOfRangeException(nameof(value), value.Time, $"CameraBrain '{GameObject.Path}': default blend time must be 0 or more seconds.");
            defaultBlend = value;
        }
    }

    /// <summary>When true the brain and its blends run on unscaled time.</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>The live virtual camera (the one blended into during a blend), or none.</summary>
    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    public bool IsBlending => ActiveBlend is not null;

    /// <summary>The running blend, or none.</summary>
    public CameraBlend? ActiveBlend { get; private set; }

    /// <summary>The pose and lens written by the last update.</summary>
    public CameraState OutputState { get; private set; }

    /// <summary>The camera on this object that receives the lens, or none.</summary>
    public Camera? OutputCamera
    {
        get
        {
            if (!outputCamera.Exists())
                outputCamera = GetComponent<Camera>();
            return outputCamera;
        }
    }

    internal static List<CameraBrain> EnabledBrains => EnabledList;

    /// <summary>True when an enabled brain shows <paramref name="camera"/> or blends out of it.</summary>
    internal static bool IsShowing(VirtualCamera camera)
    {
        for (int i = 0; i < EnabledList.Count; i++)
        {
            CameraBrain brain = EnabledList[i];
            if (brain.ActiveVirtualCamera == camera || brain.ActiveBlend?.From == camera)
                return true;
        }
        return false;
    }

    /// <summary>Updates every enabled brain once; virtual cameras are updated once for all of them, on the first brain's clock.</summary>
    internal static void UpdateAll()
    {
        long stamp = ++stampCounter;
        for (int i = 0; i < EnabledList.Count; i++)
        {
            CameraBrain brain = EnabledList[i];
            try
            {
                brain.UpdateBrain(brain.IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime, stamp);
            }
            catch (Exception e)
            {
                Log.HookException(brain.GameObject.Path, nameof(CameraBrain), e);
            }
        }
    }

    /// <summary>One update over <paramref name="deltaTime"/> seconds, as if it were its own frame.</summary>
    internal void ManualUpdate(float deltaTime) => UpdateBrain(deltaTime, ++stampCounter);

    protected override void OnEnable() => EnabledList.Add(this);

    protected override void OnDisable() => EnabledList.Remove(this);

    private void UpdateBrain(float deltaTime, long stamp)
    {
        List<VirtualCamera> cameras = VirtualCamera.EnabledCameras;
        for (int i = 0; i < cameras.Count; i++)
            cameras[i].UpdateState(deltaTime, stamp);

        if (ActiveBlend is not null)
        {
            ActiveBlend.Advance(deltaTime);
            if (ActiveBlend.IsComplete)
                ActiveBlend = null;
        }

        VirtualCamera? best = ChooseCamera(cameras);
        if (best != ActiveVirtualCamera)
            SwitchTo(best);

        VirtualCamera? live = ActiveVirtualCamera;
        if (live is null)
            return;
        CameraState state = ActiveBlend is null ? live.State : ActiveBlend.State;
        OutputState = state;
        Transform.SetPositionAndRotation(state.Position, state.Rotation);
        Camera? camera = OutputCamera;
        if (camera is not null)
        {
            camera.FieldOfView = state.Lens.FieldOfView;
            camera.NearClipPlane = state.Lens.NearClipPlane;
            camera.FarClipPlane = state.Lens.FarClipPlane;
            camera.OrthographicSize = state.Lens.OrthographicSize;
        }
    }

    private VirtualCamera? ChooseCamera(List<VirtualCamera> cameras)
    {
        VirtualCamera? best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            VirtualCamera candidate = cameras[i];
            if (best is null || candidate.Priority > best.Priority)
            {
                best = candidate;
                continue;
            }
            if (candidate.Priority < best.Priority || best == ActiveVirtualCamera)
                continue;
            if (candidate == ActiveVirtualCamera || candidate.ActivationOrder > best.ActivationOrder)
                best = candidate;
        }
        return best;
    }

    private void SwitchTo(VirtualCamera? next)
    {
        VirtualCamera? previous = ActiveVirtualCamera;
        ActiveVirtualCamera = next;
        BlendDefinition blend = defaultBlend;
        if (next is null || previous is null || blend.IsCut)
        {
            ActiveBlend = null;
            return;
        }
        if (blend.Style == BlendStyle.Custom && (blend.CustomCurve is null || blend.CustomCurve.Length == 0))
            Log.Warning($"CameraBrain '{GameObject.Path}': custom blend into '{next.GameObject.Path}' has no curve; blending linearly.");
        // From the middle of a blend, start from what is on screen; else keep following the old camera.
        ActiveBlend = ActiveBlend is null
            ? new CameraBlend(previous, previous.State, next, blend)
            : new CameraBlend(null, ActiveBlend.State, next, blend);
    }

    private static void Reset()
    {
        EnabledList.Clear();
        stampCounter = 0;
    }
}
