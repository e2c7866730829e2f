namespace CrashCourse.Engine.Hosting;

/// <summary>
/// What runs inside each fixed step after the FixedUpdate hooks: transform-to-physics sync, the physics step,
/// physics-to-transform sync, the trigger pass and the contact and trigger callbacks.
/// </summary>
public interface IFixedStepSimulation
{
    /// <param name="fixedDeltaTime">Game seconds of the step (1/60 s).</param>
    void Simulate(float fixedDeltaTime);
}
