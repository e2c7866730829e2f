using System.Collections;
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Hosting.Raylib;
using CrashCourse.Engine.Rendering;
using CrashCourse.Framework;
using CrashCourse.Framework.Procedure;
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
    /// The normal start, after <see cref="BuildLaunchScene"/>: adds the UI camera and the shared routine host to the
    /// launch scene, gives the framework the game's procedures and enters <see cref="ProcedureLaunch"/>, whose chain
    /// runs from the first frame on. The entity groups' roots join the launch scene when the chain adds the groups.
    /// </summary>
    public static ProcedureManager StartGame()
    {
        Scene launch = SceneManager.LaunchScene;
        BuildUICamera(launch);
        // The shared routine host: made here, in the launch scene, so no course unload can take it.
        CommonUtility.StartCoroutine(NoSteps());
        ProcedureManager procedures = FrameworkEntry.SetProcedures(new ProcedureLaunch(), new ProcedureGame());
        procedures.StartProcedure<ProcedureLaunch>();
        return procedures;
    }

    /// <summary>
    /// The one UI camera: orthographic, seeing only the UI layer, far clip 1000 (the forms' depth sort spreads their
    /// planes over it). It renders as a base camera of its own until a course's main camera stacks it as an overlay.
    /// </summary>
    private static void BuildUICamera(Scene launch)
    {
        var cameraObject = new GameObject("UI Camera", launch) { Layer = GameLayer.UI };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 1000f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;
        camera.CullingMask = 1 << GameLayer.UI;
        camera.RenderType = CameraRenderType.Base;
        // What UICameraRegister does when a scene file places it; here the launch scene is built in code.
        UIUtility.SetUiCamera(camera);
    }

    private static IEnumerator NoSteps()
    {
        yield break;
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
