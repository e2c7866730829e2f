using CrashCourse.Engine.Physics;

namespace CrashCourse.Game;

/// <summary>The car entered a trigger volume of any layer; <c>triggerCollider</c> is the volume.</summary>
public sealed class OnTriggerEnterEventArgs : GameEventArgs
{
    public Collider? triggerCollider;

    public override int Id => GameEventID.OnTriggerEnter;

    public static OnTriggerEnterEventArgs Create(Collider? triggerCollider)
    {
        OnTriggerEnterEventArgs args = ReferencePool.Acquire<OnTriggerEnterEventArgs>();
        args.triggerCollider = triggerCollider;
        return args;
    }

    public override void Clear()
    {
    }
}
