using CrashCourse.Engine.Core;
using CrashCourse.Framework;
using CrashCourse.Game;

namespace CrashCourse;

/// <summary>Builds the launch scene: the objects that live for the whole run of the game.</summary>
public static class GameBoot
{
    /// <summary>Creates the registry and the framework root in the launch scene and makes it the active scene.</summary>
    public static void BuildLaunchScene()
    {
        Scene launch = SceneManager.LaunchScene;
        SceneManager.SetActiveScene(launch);
        new GameObject("SystemEntry", launch).AddComponent<SystemEntry>();
        new GameObject("GameFramework", launch).AddComponent<FrameworkEntry>();
    }
}
