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

    /// <summary>
    /// The flight of a launched hazard, one step a frame for ever: <paramref name="moveRoot"/> moves along its own
    /// <paramref name="localAxis"/> at <paramref name="speed"/> m/s of scaled time, and a smoke puff plays every
    /// <paramref name="smokeInterval"/> seconds, the first at once. The jets play when the flight starts.
    /// </summary>
    public static IEnumerator Fly(Transform? moveRoot, Vector3 localAxis, float speed, List<ParticleSystem> jets, ParticleSystem? smoke, float smokeInterval)
    {
        Play(jets);
        float smokeTimer = smokeInterval;
        while (true)
        {
            float deltaTime = Time.DeltaTime;
            smokeTimer += deltaTime;
            if (smokeTimer >= smokeInterval)
            {
                Play(smoke);
                smokeTimer = 0f;
            }
            if (moveRoot.Exists())
                moveRoot!.Translate(localAxis * (speed * deltaTime));
            yield return null;
        }
    }
}
