using CrashCourse.Engine.Physics;

namespace CrashCourse.Game;

/// <summary>A trigger volume on the layer <c>GameTrigger</c> whose entry by the car drives the run (nitrogen, launch, destroy).</summary>
public sealed class GameTrigger : Behaviour
{
    // The volume itself; no code reads it.
    internal BoxCollider? boxCollider = null;

    internal GameTriggerType triggerType = GameTriggerType.StartAcceleration;

    /// <summary>What entering the volume does; <see cref="GameTriggerType.StartAcceleration"/> unless the course sets it.</summary>
    public GameTriggerType TriggerType => triggerType;
}
