using System.Runtime.InteropServices;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Hosting.Raylib;

/// <summary>
/// The X server the window library talks to, through the same libX11 it loads. The library crashes the process
/// when the display named by DISPLAY cannot be opened, and Xlib ends the process when the connection is lost later;
/// this checks the first before any window opens and gets a last word in on the second.
/// </summary>
internal static unsafe class X11Display
{
    private const string LibraryName = "libX11.so.6";

    private static readonly object Gate = new();
    private static nint library;
    private static delegate* unmanaged<sbyte*, nint> openDisplay;
    private static delegate* unmanaged<nint, int> closeDisplay;
    private static delegate* unmanaged<delegate* unmanaged<nint, int>, nint> setIOErrorHandler;
    private static Action? connectionLost;

    // One connection per display checked, never closed: closing one whose server has died would end the process.
    private static readonly Dictionary<string, nint> HeldConnections = new();

    /// <summary>
    /// Connects to the display <paramref name="display"/> names. Null when that worked; else why not, naming the
    /// display. The first connection to each display stays open: an X server with no client left resets itself and
    /// refuses connections meanwhile (Xvfb under xvfb-run does), which would fail the window opened right after.
    /// Later checks of the same display connect once more and close that second connection.
    /// </summary>
    internal static string? Probe(string display)
    {
        if (!TryLoad(out string? problem))
            return $"the display '{display}' cannot be checked: {problem}";
        nint connection;
        fixed (byte* name = NullTerminated(display))
            connection = openDisplay((sbyte*)name);
        if (connection == 0)
            return $"the display '{display}' (DISPLAY) cannot be opened: no X server answers there, or it refused the connection";
        lock (Gate)
        {
            if (HeldConnections.TryAdd(display, connection))
                return null;
        }
        closeDisplay(connection);
        return null;
    }

    /// <summary>
    /// Runs <paramref name="onLost"/> when the X connection breaks (the server died or went away). Xlib ends the
    /// process with exit code 1 as soon as it returns, so it must do everything that has to happen before the end.
    /// </summary>
    internal static void WatchConnection(Action onLost)
    {
        lock (Gate)
        {
            if (!TryLoad(out string? problem))
            {
                Log.Warning($"A lost display connection cannot be caught: {problem}.");
                return;
            }
            connectionLost = onLost;
            setIOErrorHandler(&OnConnectionLost);
        }
    }

    /// <summary>Stops watching; a lost connection then ends the process without a word, as Xlib does by default.</summary>
    internal static void StopWatching()
    {
        lock (Gate)
            connectionLost = null;
    }

    [UnmanagedCallersOnly]
    private static int OnConnectionLost(nint display)
    {
        Action? onLost;
        lock (Gate)
        {
            onLost = connectionLost;
            connectionLost = null;
        }
        try
        {
            onLost?.Invoke();
        }
        catch (Exception e)
        {
            // Nothing may escape into Xlib.
            Console.Error.WriteLine($"crash-course: stopping after the display was lost failed: {e}");
        }
        return 0;
    }

    private static bool TryLoad(out string? problem)
    {
        problem = null;
        lock (Gate)
        {
            if (library != 0)
                return true;
            if (!NativeLibrary.TryLoad(LibraryName, out nint handle))
            {
                problem = $"{LibraryName} is not installed";
                return false;
            }
            if (!NativeLibrary.TryGetExport(handle, "XOpenDisplay", out nint open)
                || !NativeLibrary.TryGetExport(handle, "XCloseDisplay", out nint close)
                || !NativeLibrary.TryGetExport(handle, "XSetIOErrorHandler", out nint handler))
            {
                problem = $"{LibraryName} lacks XOpenDisplay, XCloseDisplay or XSetIOErrorHandler";
                return false;
            }
            openDisplay = (delegate* unmanaged<sbyte*, nint>)open;
            closeDisplay = (delegate* unmanaged<nint, int>)close;
            setIOErrorHandler = (delegate* unmanaged<delegate* unmanaged<nint, int>, nint>)handler;
            library = handle;
            return true;
        }
    }

    private static byte[] NullTerminated(string text)
    {
        byte[] bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
        System.Text.Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }
}
