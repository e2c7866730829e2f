/*
 * Measures the per-frame cost of a busy UI form without a window. Setup builds the host, the
 * pipeline, the cached strings and the form, in that order, then runs warm-up frames through the
 * same Frame method that is measured. Each Frame call advances one counter, derives the bar's fill
 * and percentage text from it, steps the host and then runs the pipeline. The nested pointer
 * source keeps its own counter and feeds movement and occasional presses whenever it is polled.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Input;
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.UI;
using CrashCourse.Engine.UI.Drawing;

namespace CrashCourse.Benchmarks;

/// <summary>
/// One headless frame of a loading-style form: a camera canvas of 32 graphics (sliced panels, buttons with labels,
/// a progress bar filling and its percentage text changing every few frames) under a pointer moving over it, then
/// the UI draw list built and drawn on the null backend — layout, hit testing and batching. The steady-state frame
/// must allocate nothing; a text is laid out again only when it changes.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmark
{
    /// <summary>
    /// One string per whole percent, 0 to 100, made ahead of time so that Frame only swaps
    /// references and builds no string while measured.
    /// </summary>
    private readonly string[] percentTexts = new string[101];
    private HeadlessHost host = null!;
    private RenderPipeline pipeline = null!;
    private Image fill = null!;
    private Text percent = null!;
    private MovingPointer pointer = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToStandardError = false;
        pointer = new MovingPointer();
        host = new HeadlessHost(new HostOptions { LogToFile = false, DataDir = Path.Combine(Path.GetTempPath(), $"crashcourse-bench-{Guid.NewGuid():N}"), Seed = 1 }) { InputSource = pointer };
        pipeline = new RenderPipeline(new NullRenderBackend { Recording = false });
        UiDrawList.Install();
        for (int i = 0; i <= 100; i++)
            percentTexts[i] = i + "%";
        BuildForm();
        // Runs 240 frames before measuring, so first-use work stays out of the results. The
        // counter carries on from there: the bar stands at 240 / 600 = 40% when measuring begins.
        for (int i = 0; i < 240; i++)
            Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        pipeline.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Form state is changed before the host steps and the pipeline draws, so both work on this
    /// frame's values. The integer remainder is taken before the float division, which keeps
    /// progress from 0 up to 599/600 and the index inside the array. Frame 300 gives 0.5 and "50%";
    /// frame 600 wraps to 0. The fill moves each frame, while the text changes only about every
    /// sixth.
    /// </summary>
    [Benchmark]
    public void Frame()
    {
        frame++;
        float progress = frame % 600 / 600f;
        fill.FillAmount = progress;
        percent.Content = percentTexts[(int)(progress * 100f)];
        host.RunFrame();
        pipeline.Run();
    }

    private void BuildForm()
    {
        Camera camera = new GameObject("UI Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.FarClipPlane = 1000f;
        // An empty mask leaves this camera no scene layers to draw; it serves the canvas, whose
        // plane at 500 lies within the far clip distance of 1000.
        camera.CullingMask = 0;
        var root = new GameObject("Loading Form");
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 500f;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;

        Sprite panel = Sprite.Create(Solid(64, "Panel"), border: new Vector4(24f));
        Sprite icon = Sprite.Create(Solid(32, "Icon"));
        Add<Image>(root, "Background", Vector2.Zero, new(1080, 1920)).RaycastTarget = false;
        Image logo = Add<Image>(root, "Logo", new(0, 600), new(900, 400));
        logo.Sprite = panel;
        logo.Type = ImageType.Sliced;
        Text title = Add<Text>(logo.GameObject, "Title", Vector2.Zero, new(800, 200));
        title.Content = "Crash Course";
        title.FontSize = 96;
        title.Alignment = TextAnchor.MiddleCenter;
        for (int i = 0; i < 8; i++)
        {
            // Two columns, four rows: i / 2 is integer division, so each pair shares a row. Button
            // 5 lands at x 260, y 250 - 2 * 160 = -70.
            Image button = Add<Image>(root, "Button " + i, new(i % 2 == 0 ? -260 : 260, 250 - i / 2 * 160), new(440, 130));
            button.Sprite = panel;
            button.Type = ImageType.Sliced;
            button.GameObject.AddComponent<Button>();
            Text label = Add<Text>(button.GameObject, "Label", Vector2.Zero, new(400, 110));
            label.Content = "Button " + (i + 1);
            label.ResizeTextForBestFit = true;
            label.ResizeTextMaxSize = 56;
            label.Alignment = TextAnchor.MiddleCenter;
            // Keeps the label out of hit testing, so it can't take the pointer from the button
            // beneath it.
            label.RaycastTarget = false;
            Add<Image>(button.GameObject, "Icon", new(-170, 0), new(64, 64)).Sprite = icon;
        }
        Image back = Add<Image>(root, "Progress Back", new(0, -600), new(800, 64));
        back.Sprite = panel;
        back.Type = ImageType.Sliced;
        fill = Add<Image>(back.GameObject, "Progress Fill", Vector2.Zero, new(780, 48));
        // FillAmount, which Frame sets, shows only on a filled image.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        percent = Add<Text>(back.GameObject, "Percent", Vector2.Zero, new(200, 60));
        percent.FontSize = 40;
        percent.Alignment = TextAnchor.MiddleCenter;
        Text tip = Add<Text>(root, "Tip", new(0, -760), new(900, 160));
        tip.Content = "Tip: jump off the ramp at full speed to fly further and crash into more sheep.";
        tip.FontSize = 44;
        tip.Alignment = TextAnchor.UpperCenter;
    }

    /// <summary>
    /// Parents the object before sizing and placing it, so the position is relative to the parent.
    /// The graphic is added last, when its rectangle is already set.
    /// </summary>
    private static T Add<T>(GameObject parent, string name, Vector2 position, Vector2 size) where T : Graphic, new()
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        RectTransform rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return obj.AddComponent<T>();
    }

    private static Texture2D Solid(int size, string name)
    {
        var texture = new Texture2D(size, size, name);
        var pixels = new Color[size * size];
        Array.Fill(pixels, Color.White);
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>The pointer circling over the buttons, pressed and released now and then.</summary>
    private sealed class MovingPointer : IInputSource
    {
        private int frame;

        public void Poll(InputFrame input, double unscaledTime)
        {
            // At 0.05 radians per poll a circle takes about 126 polls, spanning 20–80% of the
            // screen's width and 40–60% of its height.
            frame++;
            float angle = frame * 0.05f;
            var position = new Vector2(Screen.Width * (0.5f + 0.3f * MathF.Cos(angle)), Screen.Height * (0.5f + 0.1f * MathF.Sin(angle)));
            input.MovePointer(position);
            // A press lasts five polls, for example from 90 to 95, and is released slightly
            // further along the circle. Poll 5 sends a release with no press before it.
            if (frame % 90 == 0)
                input.TryPointerDown(position);
            else if (frame % 90 == 5)
                input.TryPointerUp(position);
        }
    }
}
