/*
 * Forwards each fixed step to the shared physics world.
 */
using CrashCourse.Engine.Hosting;

namespace CrashCourse.Engine.Physics;

/// <summary>The physics stage of each fixed step.</summary>
internal sealed class PhysicsSimulation : IFixedStepSimulation
{
    public void Simulate(float fixedDeltaTime)
    {
        // Step creates the Jitter2 world on first use; returning early avoids that when nothing is
        // registered.
        if (PhysicsWorld.Bodies.Count == 0 && PhysicsWorld.Colliders.Count == 0)
            return;
        PhysicsWorld.Step(fixedDeltaTime);
    }
}
