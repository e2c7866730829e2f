using System.Globalization;
using BenchmarkDotNet.Attributes;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.UI;
using CrashCourse.Engine.UI.Drawing;
using CrashCourse.Framework;
using CrashCourse.Game;

namespace CrashCourse.Benchmarks;

/// <summary>
/// One headless frame of the list test form (shipped asset, 30 rows) while its content scrolls steadily down and
/// back up, 6 canvas units a frame: rows leave at one edge and come back from the pool at the other with their
/// new index written into their label, then the UI draw list is built and drawn on the null backend. The steady
/// frame must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ScrollListBenchmark
{
    private const float Step = 6f;

    private HeadlessHost host = null!;
    private RenderPipeline pipeline = null!;
    private RectTransform content = null!;
    private float range;
    private float y;
    private float direction = 1f;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToStandardError = false;
        host = new HeadlessHost(new HostOptions { LogToFile = false, DataDir = Path.Combine(Path.GetTempPath(), $"crashcourse-bench-{Guid.NewGuid():N}"), Seed = 1, Width = 1080, Height = 1920 });
        pipeline = new RenderPipeline(new NullRenderBackend { Recording = false });
        UiDrawList.Install();
        new GameObject("Framework").AddComponent<FrameworkEntry>();
        for (int depth = 1; depth <= 10; depth++)
            FrameworkEntry.UI!.AddUIGroup(depth.ToString(CultureInfo.InvariantCulture), depth);
        new GameObject("Registry").AddComponent<SystemEntry>();
        SystemEntry.AddSystem(new UISystem());
        Camera camera = new GameObject("UI Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.FarClipPlane = 1000f;
        UIUtility.SetUiCamera(camera);
        UIUtility.OpenForm(FormType.ScrollListTestForm);
        for (int i = 0; i < 600 && !UIUtility.IsFormOpened(FormType.ScrollListTestForm); i++)
            host.RunFrame();
        ScrollListEnhancement list = UIUtility.GetForm<ScrollListTestForm>(FormType.ScrollListTestForm)?.ListEnhancement
            ?? throw new InvalidOperationException("The list test form did not open.");
        content = list.ScrollContentRoot!;
        range = content.Rect.Height - list.ScrollViewRoot!.Rect.Height;
        // Two full passes, so every row object exists and every label has held every width.
        for (int i = 0; i < 4 * range / Step; i++)
            Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        pipeline.Dispose();
        host.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        y += direction * Step;
        if (y >= range || y <= 0f)
        {
            y = Math.Clamp(y, 0f, range);
            direction = -direction;
        }
        content.AnchoredPosition = new System.Numerics.Vector2(0f, y);
        host.RunFrame();
        pipeline.Run();
    }
}
