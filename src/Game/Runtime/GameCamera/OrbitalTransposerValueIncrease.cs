using CrashCourse.Engine.CameraRig;

namespace CrashCourse.Game;

/// <summary>Turns an orbiting virtual camera around its target at <see cref="valueIncreasePerSeconds"/> degrees per second (scaled).</summary>
public sealed class OrbitalTransposerValueIncrease : Behaviour
{
    internal VirtualCamera? virtualCamera = null;
    internal OrbitalBody? orbitalTransposer;
    internal float valueIncreasePerSeconds = 45f;

    protected override void Update()
    {
        if (!virtualCamera.Exists())
            return;
        orbitalTransposer ??= virtualCamera!.GetBody<OrbitalBody>();
        if (orbitalTransposer is null)
            return;
        // Not wrapped: the heading grows without end.
        orbitalTransposer.Heading += valueIncreasePerSeconds * Time.DeltaTime;
    }
}
