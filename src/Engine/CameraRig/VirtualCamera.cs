using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.CameraRig;

/// <summary>
/// A camera the brain can show: a priority, follow and look-at targets, a body (where it stands), an aim (where it
/// looks) and a lens. Each frame's camera-brain stage updates every enabled virtual camera once and writes the
/// result onto this object's transform; without a body or aim the transform's own position or rotation is kept.
/// Among enabled cameras of equal priority the live one stays live, else the most recently enabled one wins.
/// Enabling a camera (again) drops its damping history, so its first update snaps. A scene file sets the plain
/// fields <c>priority</c>, <c>follow</c>, <c>lookAt</c>, <c>fieldOfView</c>, at most one body
/// (<c>trackedDollyBody</c>, <c>orbitalBody</c>, <c>followOffsetBody</c>) and at most one aim (<c>lookAtAim</c>,
/// <c>sameAsFollowAim</c>); the body and aim given there are put on the camera when it wakes.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private static readonly List<VirtualCamera> EnabledList = new();

    private CameraBody? body;
    private CameraAim? aim;
    private LensSettings lens = LensSettings.Default;
    private long lastUpdateStamp;

    private int priority = 10;
    private Transform? follow;
    private Transform? lookAt;
    private float fieldOfView = LensSettings.Default.FieldOfView;
    private TrackedDollyBody? trackedDollyBody = null;
    private OrbitalBody? orbitalBody = null;
    private FollowOffsetBody? followOffsetBody = null;
    private LookAtAim? lookAtAim = null;
    private SameAsFollowAim? sameAsFollowAim = null;

    static VirtualCamera()
    {
        StaticResets.Register(nameof(VirtualCamera), EnabledList.Clear);
    }

    /// <summary>Higher shows first; read by the brain in the next camera-brain stage.</summary>
    public int Priority
    {
        get => priority;
        set => priority = value;
    }

    /// <summary>The transform the body follows (and <see cref="SameAsFollowAim"/> copies), or none.</summary>
    public Transform? Follow
    {
        get => follow;
        set => follow = value;
    }

    /// <summary>The transform the aim looks at, or none.</summary>
    public Transform? LookAt
    {
        get => lookAt;
        set => lookAt = value;
    }

    /// <summary>Where the camera stands; none keeps the transform's position. A body may sit on one camera only.</summary>
    public CameraBody? Body
    {
        get => body;
        set
        {
            if (value == body)
                return;
            if (value?.Owner is { } other)
                throw new InvalidOperationException($"VirtualCamera '{GameObject.Path}': the body is already on '{other.GameObject.Path}'.");
            if (body is not null)
                body.Owner = null;
            body = value;
            if (value is not null)
                value.Owner = this;
            PreviousStateIsValid = false;
        }
    }

    /// <summary>Where the camera looks; none keeps the transform's rotation. An aim may sit on one camera only.</summary>
    public CameraAim? Aim
    {
        get => aim;
        set
        {
            if (value == aim)
                return;
            if (value?.Owner is { } other)
                throw new InvalidOperationException($"VirtualCamera '{GameObject.Path}': the aim is already on '{other.GameObject.Path}'.");
            if (aim is not null)
                aim.Owner = null;
            aim = value;
            if (value is not null)
                value.Owner = this;
            PreviousStateIsValid = false;
        }
    }

    /// <summary>The lens the brain gives the output camera while this camera is live; checked when set.</summary>
    public LensSettings Lens
    {
        get => lens;
        set
        {
            value.Validate($"VirtualCamera '{GameObject.Path}'");
            lens = value;
            fieldOfView = value.FieldOfView;
        }
    }

    /// <summary>Pose and lens computed by the last update (the transform's pose before the first).</summary>
    public CameraState State { get; private set; }

    /// <summary>True while an enabled brain shows this camera or blends out of it.</summary>
    public bool IsLive => CameraBrain.IsShowing(this);

    /// <summary>The enabled virtual cameras, in the order they were enabled.</summary>
    internal static List<VirtualCamera> EnabledCameras => EnabledList;

    /// <summary>When false the next update places the camera without damping.</summary>
    internal bool PreviousStateIsValid { get; private set; }

    /// <summary>Renewed on every enable; the larger, the more recent.</summary>
    internal long ActivationOrder => ActivationSequence;

    /// <summary>The body as <typeparamref name="T"/>, or none when the camera has no body of that kind.</summary>
    public T? GetBody<T>()
        where T : CameraBody => body as T;

    /// <summary>The aim as <typeparamref name="T"/>, or none when the camera has no aim of that kind.</summary>
    public T? GetAim<T>()
        where T : CameraAim => aim as T;

    /// <summary>Drops the damping history: the next update snaps to its wanted pose.</summary>
    public void InvalidateState() => PreviousStateIsValid = false;

    protected override void Awake()
    {
        if (fieldOfView != lens.FieldOfView)
            Lens = lens with { FieldOfView = fieldOfView };
        CameraBody? fileBody = PickOne<CameraBody>("body", trackedDollyBody, orbitalBody, followOffsetBody);
        if (body is null && fileBody is not null)
            Body = fileBody;
        CameraAim? fileAim = PickOne<CameraAim>("aim", lookAtAim, sameAsFollowAim, null);
        if (aim is null && fileAim is not null)
            Aim = fileAim;
        State = new CameraState(Transform.Position, Transform.Rotation, lens);
    }

    protected override void OnEnable()
    {
        PreviousStateIsValid = false;
        EnabledList.Add(this);
    }

    protected override void OnDisable() => EnabledList.Remove(this);

    // The first of the file-given choices; a second one is an authoring error, named and ignored.
    private T? PickOne<T>(string what, T? a, T? b, T? c)
        where T : class
    {
        T? chosen = a ?? b ?? c;
        int count = (a is null ? 0 : 1) + (b is null ? 0 : 1) + (c is null ? 0 : 1);
        if (count > 1)
            Log.Error($"VirtualCamera '{GameObject.Path}': more than one {what} is set; using the {chosen!.GetType().Name}.");
        return chosen;
    }

    /// <summary>Updates the state once per <paramref name="stamp"/>: later calls with the same stamp do nothing.</summary>
    internal void UpdateState(float deltaTime, long stamp)
    {
        if (stamp == lastUpdateStamp)
            return;
        lastUpdateStamp = stamp;
        UpdateState(deltaTime);
    }

    /// <summary>Runs the body, then the aim, over <paramref name="deltaTime"/> seconds and writes the pose to the transform.</summary>
    internal void UpdateState(float deltaTime)
    {
        bool valid = PreviousStateIsValid;
        Vector3 position = body is null
            ? Transform.Position
            : body.ComputePosition(this, valid ? State.Position : Transform.Position, valid, deltaTime);
        Quaternion rotation = aim is null
            ? Transform.Rotation
            : aim.ComputeRotation(this, position, valid ? State.Rotation : Transform.Rotation, valid, deltaTime);
        if (body is not null || aim is not null)
            Transform.SetPositionAndRotation(position, rotation);
        State = new CameraState(position, rotation, lens);
        PreviousStateIsValid = true;
    }
}
