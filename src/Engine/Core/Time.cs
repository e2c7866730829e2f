namespace CrashCourse.Engine.Core;

/// <summary>
/// The frame clocks. The host advances them once per frame (<see cref="BeginFrame"/>); nothing reads the wall
/// clock, so a headless host steps time exactly. All values are seconds.
/// </summary>
public static class Time
{
    /// <summary>The fixed physics step, 1/60 s.</summary>
    public const float FixedStep = 1f / 60f;

    private static float timeScale = 1f;

    static Time()
    {
        StaticResets.Register(nameof(Time), Reset);
    }

    /// <summary>Scaled seconds of this frame (unscaled × <see cref="TimeScale"/>); inside a fixed step, the scaled fixed step.</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Unscaled seconds of this frame as the host measured them.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds of one fixed step: always <see cref="FixedStep"/>; the time scale changes how many steps a frame runs.</summary>
    public static float FixedDeltaTime => FixedStep;

    /// <summary>Real seconds one fixed step stands for at the current time scale (<see cref="FixedStep"/> when paused).</summary>
    public static float FixedUnscaledDeltaTime => timeScale > 0f ? FixedStep / timeScale : FixedStep;

    /// <summary>Scaled seconds since start-up, at the start of this frame.</summary>
    public static double TimeSinceStart { get; private set; }

    /// <summary>Unscaled seconds since start-up, at the start of this frame.</summary>
    public static double UnscaledTime { get; private set; }

    /// <summary>Unscaled seconds since start-up; same as <see cref="UnscaledTime"/>, since hosts own the clock.</summary>
    public static float RealtimeSinceStartup => (float)UnscaledTime;

    /// <summary>Scaled seconds of the fixed-step clock (advanced once per fixed step).</summary>
    public static double FixedTime { get; private set; }

    /// <summary>Frames started since start-up; the first frame is 1.</summary>
    public static long FrameCount { get; private set; }

    /// <summary>True while fixed-step hooks and the physics step run.</summary>
    public static bool InFixedStep { get; internal set; }

    /// <summary>Scale of game time: 0 pauses scaled clocks, 1 is real speed. Takes effect from the next frame.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or positive.");
            timeScale = value;
        }
    }

    private static float FrameDeltaTime { get; set; }

    /// <summary>Starts a frame of <paramref name="unscaledSeconds"/> (the host's clock).</summary>
    internal static void BeginFrame(float unscaledSeconds)
    {
        if (unscaledSeconds < 0f || float.IsNaN(unscaledSeconds))
            unscaledSeconds = 0f;
        FrameCount++;
        UnscaledDeltaTime = unscaledSeconds;
        FrameDeltaTime = unscaledSeconds * timeScale;
        UnscaledTime += unscaledSeconds;
        TimeSinceStart += FrameDeltaTime;
    }

    internal static void AdvanceFixed() => FixedTime += FixedDeltaTime;

    private static void Reset()
    {
        timeScale = 1f;
        UnscaledDeltaTime = 0f;
        FrameDeltaTime = 0f;
        TimeSinceStart = 0;
        UnscaledTime = 0;
        FixedTime = 0;
        FrameCount = 0;
        InFixedStep = false;
    }
}
