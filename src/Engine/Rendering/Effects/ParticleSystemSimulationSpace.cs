namespace CrashCourse.Engine.Rendering;

/// <summary>Where live particles live: moving with the emitter (Local) or left behind where they were born (World).</summary>
public enum ParticleSystemSimulationSpace
{
    Local,
    World,
}
