using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Hosting.Raylib;
using CrashCourse.Engine.Rendering;
using CrashCourse.Framework;
using CrashCourse.Game;

namespace CrashCourse;

/// <summary>Builds the launch scene: the objects that live for the whole run of the game.</summary>
public static class GameBoot
{
    /// <summary>The material of the radial blur pass.</summary>
    public const string RadialBlurMaterial = "Shader/RadialBlur.mat";

    /// <summary>Creates the registry and the framework root in the launch scene and makes it the active scene.</summary>
    public static void BuildLaunchScene()
    {
        Scene launch = SceneManager.LaunchScene;
        SceneManager.SetActiveScene(launch);
        new GameObject("SystemEntry", launch).AddComponent<SystemEntry>();
        new GameObject("GameFramework", launch).AddComponent<FrameworkEntry>();
    }

    /// <summary>
    /// Builds the developer scene "Scene/NAME.scene.json" on top of the launch scene and makes it active; the
    /// normal start is skipped. Throws naming the file when it cannot be read or built.
    /// </summary>
    public static void StartDeveloperScene(string name) => DeveloperScene.Load(name);

    /// <summary>
    /// Adds the game's render features when <paramref name="host"/> draws through a <see cref="RenderPipeline"/>:
    /// the radial blur, whose material comes from "Shader/RadialBlur.mat" (a missing or bad one is logged and the
    /// game runs without the blur).
    /// </summary>
    public static void AddRenderFeatures(GameHost host)
    {
        if (host is not WindowHost { Renderer: RenderPipeline })
            return;
        Material? blur = null;
        try
        {
            blur = AssetDatabase.Load<Material>(RadialBlurMaterial);
        }
        catch (Exception e) when (e is AssetLoadException or AssetPathException)
        {
            Log.Error($"No radial blur: {e.Message}");
        }
        RenderPipeline.AddFeature(new CameraBlurRenderFeature { blurMaterial = blur });
    }
}
