using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game;

/// <summary>Plays or stops-and-clears the effects of a hazard, children included; missing entries are skipped.</summary>
internal static class HazardFx
{
    public static void Play(ParticleSystem? fx)
    {
        if (fx.Exists())
            fx.Play(true);
    }

    public static void Play(List<ParticleSystem> fxs)
    {
        for (int i = 0; i < fxs.Count; i++)
            Play(fxs[i]);
    }

    public static void StopAndClear(ParticleSystem? fx)
    {
        if (fx.Exists())
            fx.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
    }

    public static void StopAndClear(List<ParticleSystem> fxs)
    {
        for (int i = 0; i < fxs.Count; i++)
            StopAndClear(fxs[i]);
    }
}
