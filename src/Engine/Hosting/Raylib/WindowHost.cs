using System.Numerics;
using CrashCourse.Engine.Audio.Raylib;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Input;
using CrashCourse.Engine.Input.Raylib;
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.Rendering.Raylib;
using CrashCourse.Engine.UI.Drawing;
using Color = Raylib_cs.Color;

namespace CrashCourse.Engine.Hosting.Raylib;

/// <summary>
/// Runs the game in a raylib window (portrait 540×960 by default, resizable). Frame time is real time as raylib
/// measures it; input comes from the mouse, touch and keyboard, or from <see cref="HostOptions.InputFile"/> when
/// given (the window then still reports focus changes). Needs a display: check
/// <see cref="RaylibWindow.FindDisplayProblem"/> first. A lost X connection still ends in a clean shutdown.
/// </summary>
public sealed class WindowHost : GameHost
{
    /// <summary>The error overlay's text colour.</summary>
    internal static readonly Color OverlayTextColour = new(255, 120, 110, 255);

    /// <summary>A frame never counts for more than this many seconds (a stall, a dragged window).</summary>
    public const float MaxFrameSeconds = 1f / 3f;

    private readonly RaylibWindow? window;
    private IInputSource? input;
    private readonly RenderPipeline? pipeline;
    private bool screenshotTaken;
    private Func<string, float, float>? measureOverlayText;

    /// <param name="hiddenWindow">Keeps the window off screen; it still renders (tests use it).</param>
    public WindowHost(HostOptions options, bool hiddenWindow = false)
        : base(options)
    {
        try
        {
            ScriptedInputSource? script = options.InputFile is null ? null : ScriptedInputSource.Load(options.InputFile);
            window = RaylibWindow.Open(options.Width, options.Height, Application.ProductName, hiddenWindow);
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
                X11Display.WatchConnection(OnDisplayLost);
            // Sources keep the backend they were made with, so sound comes up before any scene does.
            RaylibAudioBackend.TryInitialize();
            var live = new RaylibInputSource { ReadsPointerAndKeys = script is null };
            input = script is null ? live : new CombinedInputSource(live, script);
            UpdateScreenSize();
            pipeline = new RenderPipeline(new RaylibRenderBackend());
            UiDrawList.Install();
            Renderer = pipeline;
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>Draws the frame between the clear and the present: the <see cref="Pipeline"/> unless replaced.</summary>
    public IFrameStage? Renderer { get; set; }

    /// <summary>The scene's render pipeline (raylib backend), made with the window and disposed with it.</summary>
    public RenderPipeline Pipeline => pipeline!;

    /// <summary>Where input comes from from the next frame on; tests put a script in front of the live source.</summary>
    internal IInputSource? InputSource
    {
        get => input;
        set => input = value;
    }

    /// <summary>The colour the frame is cleared to before anything is drawn.</summary>
    internal Color ClearColor { get; set; } = new(24, 26, 33, 255);

    internal RaylibWindow Window => window!;

    protected override bool PlatformCloseRequested => window!.ShouldClose;

    protected override float NextFrameSeconds() => Math.Clamp(window!.FrameSeconds, 0f, MaxFrameSeconds);

    protected internal override void PollInput()
    {
        UpdateScreenSize();
        Input.Input.Poll(input, Time.UnscaledTime);
    }

    protected internal override void Render()
    {
        window!.BeginFrame(ClearColor);
        try
        {
            Renderer?.Run();
        }
        catch (Exception e)
        {
            Log.HookException("renderer", "Render", e);
        }
        DrawErrorOverlay();
        if (!screenshotTaken && Options.ScreenshotFile is string path && IsScreenshotFrame())
            TakeScreenshot(path, FrameCount + 1);
        window.EndFrame();
    }

    // The window stays open with a start-up error on screen until the player closes it.
    protected override bool StopsOnStartupError => false;

    /// <summary>
    /// A screenshot still owed: without a frame number the last frame is drawn once more (nothing has moved since)
    /// and captured; a requested frame the run never reached fails the run.
    /// </summary>
    protected override void OnStopping()
    {
        if (screenshotTaken || Options.ScreenshotFile is not string path)
            return;
        if (Options.ScreenshotFrame is long frame)
        {
            Log.Error($"No screenshot written to '{path}': the run stopped after frame {FrameCount}, before frame {frame}.");
            MarkFailed();
            return;
        }
        window!.BeginFrame(ClearColor);
        try
        {
            Renderer?.Run();
        }
        catch (Exception e)
        {
            Log.HookException("renderer", "Render", e);
        }
        DrawErrorOverlay();
        TakeScreenshot(path, FrameCount);
        window.EndFrame();
    }

    protected override void DisposePlatform()
    {
        X11Display.StopWatching();
        pipeline?.Dispose();
        window?.Dispose();
    }

    // The X server went away (it died, or Ctrl+C under xvfb-run reached it first). Xlib ends the process when this
    // returns, so the clean stop happens here: every object is torn down (the save runs) and the log is closed.
    private void OnDisplayLost()
    {
        Log.Error("The connection to the display was lost; the game stops.");
        RequestStop("display lost");
        Shutdown();
        Log.CloseFile();
    }

    // The requested frame, or by default the last one when the run's end is known while it is drawn: the frame
    // limit, the time limit, or a stop already asked for. A stop that comes later is caught by OnStopping.
    private bool IsScreenshotFrame()
    {
        if (Options.ScreenshotFrame is long frame)
            return FrameCount + 1 >= frame;
        return StopRequested
            || Options.Frames is long frames && FrameCount + 1 >= frames
            || Options.Seconds is double seconds && Time.UnscaledTime >= seconds - 1e-9;
    }

    private void TakeScreenshot(string path, long frame)
    {
        screenshotTaken = true;
        string fullPath = Path.GetFullPath(path);
        try
        {
            window!.TakeScreenshot(fullPath);
            Log.Info($"Screenshot of frame {frame} written to '{fullPath}'.");
        }
        catch (IOException e)
        {
            Log.Exception(e, $"Writing the screenshot '{fullPath}'");
            MarkFailed();
        }
    }

    // The error lines in light red on a dark, nearly opaque panel across the top, wrapped to the window's width, so
    // they read over any frame.
    private void DrawErrorOverlay()
    {
        if (ErrorOverlay.Lines.Count == 0)
            return;
        const float margin = 8f;
        const float padding = 10f;
        RaylibWindow view = window!;
        float size = Math.Max(14f, view.Height / 50f);
        float rowHeight = size * 1.25f;
        var rows = ErrorOverlay.GetWrappedLines(view.Width - 2f * (margin + padding), size, measureOverlayText ??= (text, at) => view.MeasureText(text, at).X);
        float panelHeight = rows.Count * rowHeight + 2f * padding - (rowHeight - size);
        view.FillRectangle(new Vector2(margin, margin), new Vector2(view.Width - 2f * margin, panelHeight), new Color(16, 18, 24, 235));
        for (int i = 0; i < rows.Count; i++)
            view.DrawText(rows[i], new Vector2(margin + padding, margin + padding + i * rowHeight), size, OverlayTextColour);
    }

    private void UpdateScreenSize()
    {
        int width = window!.Width;
        int height = window.Height;
        // A minimised window reports zero; keep the last size.
        if (width > 0 && height > 0 && (width != Screen.Width || height != Screen.Height))
            Screen.Set(width, height);
    }
}
