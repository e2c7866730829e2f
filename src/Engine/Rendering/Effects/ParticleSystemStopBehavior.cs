namespace CrashCourse.Engine.Rendering;

/// <summary>What a stop does with live particles.</summary>
public enum ParticleSystemStopBehavior
{
    /// <summary>Stop emitting and remove every live particle at once.</summary>
    StopEmittingAndClear,

    /// <summary>Stop emitting; live particles finish their lifetimes.</summary>
    StopEmitting,
}
