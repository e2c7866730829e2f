using System.Numerics;
using System.Text;
using CrashCourse.Engine.Core;
using Raylib_cs;
using Color = Raylib_cs.Color;
using RaylibApi = Raylib_cs.Raylib;

namespace CrashCourse.Engine.Hosting.Raylib;

/// <summary>
/// The game's one raylib window: its GL context, frame pacing, size, focus, text and screenshots. Drawing
/// coordinates here are raylib's (pixels, origin top-left). Only one window can be open in a process.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    /// <summary>Glyph size fonts are rasterised at; text drawn larger is scaled (bilinear).</summary>
    internal const int FontBaseSize = 64;

    private static readonly object OpenLock = new();
    private static bool anyOpen;

    private byte[] textBuffer = new byte[256];
    private Font font;
    private bool ownsFont;
    private bool closed;

    private RaylibWindow()
    {
    }

    /// <summary>True when a window can be opened (<see cref="FindDisplayProblem"/> finds nothing wrong).</summary>
    public static bool DisplayAvailable => FindDisplayProblem() is null;

    /// <summary>
    /// Why no window can be opened, or null when one can. On Linux that needs DISPLAY or WAYLAND_DISPLAY, and an X
    /// server that answers at DISPLAY: raylib crashes the whole process when it opens a window without one, so
    /// check this first.
    /// </summary>
    public static string? FindDisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display))
            return X11Display.Probe(display);
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return null;
        return "no display found (DISPLAY is unset)";
    }

    /// <summary>The TTF file the text is drawn with; null when raylib's built-in font is used.</summary>
    internal string? FontFile { get; private set; }

    /// <summary>The window's close button (or the system) asked to close.</summary>
    internal bool ShouldClose => RaylibApi.WindowShouldClose();

    /// <summary>Real seconds the last frame took, as raylib measured it (0 before the first frame ends).</summary>
    internal float FrameSeconds => RaylibApi.GetFrameTime();

    /// <summary>Drawing surface width in pixels.</summary>
    internal int Width => RaylibApi.GetRenderWidth();

    /// <summary>Drawing surface height in pixels.</summary>
    internal int Height => RaylibApi.GetRenderHeight();

    internal bool IsFocused => RaylibApi.IsWindowFocused();

    /// <summary>
    /// Opens the window: resizable, vsync and 4× MSAA hinted, paced at 60 fps, Escape left to the game.
    /// <paramref name="hidden"/> keeps it off screen (it still renders and screenshots).
    /// </summary>
    internal static RaylibWindow Open(int width, int height, string title = Application.ProductName, bool hidden = false)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Window size must be positive, got {width}×{height}.");
        if (FindDisplayProblem() is string problem)
            throw new InvalidOperationException($"No window can be opened: {problem}.");
        lock (OpenLock)
        {
            if (anyOpen)
                throw new InvalidOperationException("A window is already open; raylib supports one per process.");
            anyOpen = true;
        }

        var window = new RaylibWindow();
        try
        {
            RaylibLog.Install();
            ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint;
            if (hidden)
                flags |= ConfigFlags.HiddenWindow;
            RaylibApi.SetConfigFlags(flags);
            RaylibApi.InitWindow(width, height, title);
            if (!RaylibApi.IsWindowReady())
                throw new InvalidOperationException("The window could not be opened (see raylib's messages above).");
            RaylibApi.SetExitKey(KeyboardKey.Null);
            RaylibApi.SetTargetFPS(60);
            window.LoadFont();
            return window;
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    /// <summary>Starts drawing the frame and clears it.</summary>
    internal void BeginFrame(Color clear)
    {
        RaylibApi.BeginDrawing();
        RaylibApi.ClearBackground(clear);
    }

    /// <summary>Presents the frame, waits for the frame pace and polls the window's events.</summary>
    internal void EndFrame()
    {
        if (!closed)
            RaylibApi.EndDrawing();
    }

    /// <summary>Draws one line of text with its top-left corner at <paramref name="topLeft"/>. Allocation-free.</summary>
    /// <param name="size">Glyph height in pixels.</param>
    internal unsafe void DrawText(string text, Vector2 topLeft, float size, Color color)
    {
        fixed (byte* utf8 = Encode(text))
            RaylibApi.DrawTextEx(font, (sbyte*)utf8, topLeft, size, Spacing(size), color);
    }

    /// <summary>Fills a rectangle (top-left corner and size in pixels), blending by the colour's alpha.</summary>
    internal void FillRectangle(Vector2 topLeft, Vector2 size, Color color) => RaylibApi.DrawRectangleV(topLeft, size, color);

    /// <summary>Width and height of <paramref name="text"/> in pixels at <paramref name="size"/>.</summary>
    internal unsafe Vector2 MeasureText(string text, float size)
    {
        fixed (byte* utf8 = Encode(text))
            return RaylibApi.MeasureTextEx(font, (sbyte*)utf8, size, Spacing(size));
    }

    /// <summary>
    /// Writes what has been drawn so far this frame to <paramref name="absolutePath"/> (PNG by its extension);
    /// call it before <see cref="EndFrame"/>. Creates the folder.
    /// </summary>
    internal void TakeScreenshot(string absolutePath)
    {
        if (!Path.IsPathRooted(absolutePath))
            throw new ArgumentException($"Screenshot path must be absolute, got '{absolutePath}'.", nameof(absolutePath));
        string? folder = Path.GetDirectoryName(absolutePath);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        Rlgl.DrawRenderBatchActive();
        Image image = RaylibApi.LoadImageFromScreen();
        try
        {
            if (!RaylibApi.ExportImage(image, absolutePath))
                throw new IOException($"Could not write the screenshot '{absolutePath}'.");
        }
        finally
        {
            RaylibApi.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (closed)
            return;
        closed = true;
        if (ownsFont)
            RaylibApi.UnloadFont(font);
        if (RaylibApi.IsWindowReady())
            RaylibApi.CloseWindow();
        lock (OpenLock)
            anyOpen = false;
    }

    private void LoadFont()
    {
        string? path = SystemFont.DejaVuSansPath;
        if (path is not null)
        {
            int[] codepoints = SystemFont.Codepoints;
            Font loaded = RaylibApi.LoadFontEx(path, FontBaseSize, codepoints, codepoints.Length);
            if (RaylibApi.IsFontValid(loaded) && loaded.Texture.Id != 0)
            {
                RaylibApi.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
                font = loaded;
                ownsFont = true;
                FontFile = path;
                return;
            }
            Log.Warning($"The font '{path}' could not be loaded; text uses raylib's built-in font.");
        }
        font = RaylibApi.GetFontDefault();
    }

    private static float Spacing(float size) => size / 20f;

    private byte[] Encode(string text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > textBuffer.Length)
            textBuffer = new byte[Math.Max(needed, textBuffer.Length * 2)];
        int written = Encoding.UTF8.GetBytes(text, textBuffer);
        textBuffer[written] = 0;
        return textBuffer;
    }
}
