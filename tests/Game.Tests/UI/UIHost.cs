using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.UI;
using CrashCourse.Framework;
using CrashCourse.Game.Tests.Loading;

namespace CrashCourse.Game.Tests.UI;

/// <summary>
/// A headless host with what start-up provides the form system: the framework with UI groups "1" to "10", the
/// registry with the UI system, and an orthographic UI camera with a far clip of 1000. Form assets come from an
/// in-memory source unless the real asset files are asked for.
/// </summary>
internal sealed class UIHost : IDisposable
{
    public const float FarClip = 1000f;

    private readonly HeadlessHost host;

    public UIHost(bool realAssets = false, bool withUISystem = true)
    {
        StaticResets.ResetAll();
        Log = new LogCapture();
        host = new HeadlessHost(new HostOptions { LogToFile = false, DataDir = global::System.IO.Path.Combine(global::System.IO.Path.GetTempPath(), "game-ui-tests") });
        new GameObject("Framework").AddComponent<FrameworkEntry>();
        if (!realAssets)
            FrameworkEntry.Resource!.AssetSource = Source;
        for (int depth = 1; depth <= 10; depth++)
            FrameworkEntry.UI!.AddUIGroup(depth.ToString(CultureInfo.InvariantCulture), depth);
        new GameObject("Registry").AddComponent<SystemEntry>();
        if (withUISystem)
            SystemEntry.AddSystem(new UISystem());
        Camera = new GameObject("UI Camera").AddComponent<Camera>();
        Camera.Orthographic = true;
        Camera.FarClipPlane = FarClip;
        UIUtility.SetUiCamera(Camera);
    }

    public Camera Camera { get; }

    public FakeAssetSource Source { get; } = new();

    public LogCapture Log { get; }

    public UISystem System => SystemEntry.GetSystem<UISystem>(SystemID.UISystem)!;

    /// <summary>Serves the form asset of <paramref name="formType"/>: a root with a camera canvas and a <typeparamref name="TLogic"/>.</summary>
    public void AddForm<TLogic>(int formType, Action<TLogic>? setUp = null)
        where TLogic : UIFormLogic, new()
    {
        UIConfig.GetUIAssetInfo(formType, out UIConfig.UIAssetInfo info);
        Source.Add("UI/Form/" + info.assetName + ".prefab.json", () => new FakeTemplate(info.assetName, root =>
        {
            root.AddComponent<Canvas>().RenderMode = RenderMode.ScreenSpaceCamera;
            setUp?.Invoke(root.AddComponent<TLogic>());
        }));
    }

    public void RunFrames(int count = 1)
    {
        for (int i = 0; i < count; i++)
            host.RunFrame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each frame); the frames it took.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int frames = 0; frames <= maxFrames; frames++)
        {
            if (condition())
                return frames;
            host.RunFrame();
        }
        throw new Xunit.Sdk.XunitException($"The condition did not hold within {maxFrames} frames.");
    }

    public void Dispose()
    {
        host.Dispose();
        Log.Dispose();
    }
}
