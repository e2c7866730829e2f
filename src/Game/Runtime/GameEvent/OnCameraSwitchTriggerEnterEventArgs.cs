using CrashCourse.Engine.Physics;

namespace CrashCourse.Game;

/// <summary>The car entered a camera-switch volume; <c>collider</c> is its box, none when the volume is not a box.</summary>
public sealed class OnCameraSwitchTriggerEnterEventArgs : GameEventArgs
{
    public BoxCollider? collider;

    public override int Id => GameEventID.OnCameraSwitchTriggerEnter;

    public static OnCameraSwitchTriggerEnterEventArgs Create(BoxCollider? collider)
    {
        OnCameraSwitchTriggerEnterEventArgs args = ReferencePool.Acquire<OnCameraSwitchTriggerEnterEventArgs>();
        args.collider = collider;
        return args;
    }

    public override void Clear()
    {
    }
}
