using CrashCourse.Engine.CameraRig;
using CrashCourse.Engine.Physics;

namespace CrashCourse.Game;

/// <summary>
/// One course camera of <see cref="MapCamera"/>: the virtual camera it makes live, what brings it in (a camera-switch
/// volume the car enters, an obstacle the car hits, the previous config's hold running out) and the blend into it.
/// </summary>
public sealed class CameraSwitchConfig
{
    internal VirtualCamera? virtualCamera = null;
    internal bool cutInByTrigger;
    internal List<Collider> cutInTriggers = new();
    internal bool cutInByCollider;
    internal List<Collider> cutInColliders = new();
    internal float cameraHoldDuration = -1f;
    internal float blendTime = 2f;
    internal BlendStyle blendStyle = BlendStyle.EaseInOut;
    internal AnimationCurve? customBlendAnimationCurve = null;

    public VirtualCamera? VirtualCamera => virtualCamera;

    public bool CutInByTrigger => cutInByTrigger;

    /// <summary>Camera-switch volumes: box triggers on the layer <c>CameraSwitchTrigger</c>.</summary>
    public List<Collider> CutInTriggers => cutInTriggers;

    public bool CutInByCollider => cutInByCollider;

    public List<Collider> CutInColliders => cutInColliders;

    /// <summary>Seconds (scaled) the config stays live before the next one takes over; negative: until another switch.</summary>
    public float CameraHoldDuration => cameraHoldDuration;

    /// <summary>Seconds the blend into this camera lasts.</summary>
    public float BlendTime => blendTime;

    public BlendStyle BlendStyle => blendStyle;

    public AnimationCurve? CustomBlendAnimationCurve => customBlendAnimationCurve;

    public bool IsCustomBlendStyle => blendStyle == BlendStyle.Custom;
}
