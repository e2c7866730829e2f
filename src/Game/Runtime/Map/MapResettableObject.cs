using CrashCourse.Engine.Physics;

namespace CrashCourse.Game;

/// <summary>
/// A course object that a restart puts back into the state it had when the course was loaded. It hears the physics
/// events of the body on its own object (collisions) and of trigger colliders on its own object.
/// </summary>
public abstract class MapResettableObject : PhysicsBehaviour
{
    /// <summary>Back to the start state; only <see cref="Map.ResetMapObjects"/> calls it.</summary>
    public abstract void ResetObject();
}
