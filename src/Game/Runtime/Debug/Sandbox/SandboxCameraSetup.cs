using CrashCourse.Engine.CameraRig;

namespace CrashCourse.Game;

/// <summary>
/// Gives the virtual camera on this object a follow-offset body and a look-at aim on <see cref="target"/>, from
/// fields a scene file can set. Runs once, when the object wakes.
/// </summary>
public sealed class SandboxCameraSetup : Behaviour
{
    /// <summary>The transform followed and looked at.</summary>
    public Transform? target;

    /// <summary>World offset from the target in metres.</summary>
    public Vector3 offset = new(0f, 4f, -9f);

    /// <summary>Seconds to close 95% of the gap (0 snaps).</summary>
    public float followDamping = 0.4f;

    /// <summary>World offset from the target's position to the point looked at, metres.</summary>
    public Vector3 lookOffset = new(0f, 1f, 0f);

    public float lookDamping = 0.1f;

    public int priority = 10;

    protected override void Awake()
    {
        VirtualCamera camera = GetComponent<VirtualCamera>() ?? GameObject.AddComponent<VirtualCamera>();
        camera.Priority = priority;
        camera.Follow = target;
        camera.LookAt = target;
        camera.Body = new FollowOffsetBody { Offset = offset, Damping = followDamping };
        camera.Aim = new LookAtAim { TrackedObjectOffset = lookOffset, Damping = lookDamping };
        if (target is null)
            Log.Warning($"SandboxCameraSetup on '{GameObject.Path}' has no target; the camera stays put.");
    }
}
