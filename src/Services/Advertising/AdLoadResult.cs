namespace CrashCourse.Services;

/// <summary>How a simulated load ends.</summary>
public enum AdLoadResult
{
    Loaded,
    Failed,
}
