using System.ComponentModel;
using System.Diagnostics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Services;

/// <summary>
/// Opens a URI with the desktop's own viewer: <c>xdg-open</c> on Linux, <c>open</c> on macOS, the shell's
/// association on Windows. The URI is the program's only argument (no shell, no command line is built) and the
/// started process is not waited for. A missing opener is logged, never thrown.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public void Open(string uri)
    {
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            start = new ProcessStartInfo(uri) { UseShellExecute = true };
        }
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri);
        }
        try
        {
            using Process? process = Process.Start(start);
            Log.Info($"Open URL: {uri}");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Open URL: no viewer could be started for '{uri}' ({start.FileName}): {e.Message}");
        }
    }
}
