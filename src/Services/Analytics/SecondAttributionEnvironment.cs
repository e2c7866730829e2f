/*
 * Selects the environment name that LocalSecondAttributionService records at start.
 */
namespace CrashCourse.Services;

public enum SecondAttributionEnvironment
{
    Sandbox,
    Production,
}
