using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using CrashCourse.Engine.Hosting.Raylib;
using Xunit;

namespace CrashCourse.Display.Tests;

/// <summary>
/// Makes sure there is an X display before any window opens: uses DISPLAY (or WAYLAND_DISPLAY) when set, else
/// starts its own Xvfb and waits until it accepts connections. Without Xvfb the display tests skip, except under
/// CI (the CI variable set), where they fail. Raylib crashes the process when it opens a window with no display,
/// so every test calls <see cref="Require"/> first.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    private readonly Process? xvfb;
    private readonly string? unavailableReason;

    public VirtualDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            // A DISPLAY nothing answers at would crash the window library: the tests skip (or fail) instead.
            if (RaylibWindow.FindDisplayProblem() is string problem)
            {
                unavailableReason = $"No display: {problem}.";
                return;
            }
            Name = Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            return;
        }
        if (!OperatingSystem.IsLinux())
        {
            Name = "desktop";
            return;
        }
        string? server = FindOnPath("Xvfb");
        if (server is null)
        {
            unavailableReason = "No display: DISPLAY is unset and Xvfb is not installed (apt-get install xvfb).";
            return;
        }
        try
        {
            xvfb = StartXvfb(server, out string display);
            Name = display;
            SetProcessEnvironment("DISPLAY", display);
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException or IOException or System.ComponentModel.Win32Exception)
        {
            unavailableReason = $"No display: Xvfb did not start ({e.Message}).";
        }
    }

    /// <summary>The display in use (":99"), or null when there is none.</summary>
    public string? Name { get; }

    /// <summary>Skips the calling test when there is no display; fails it instead under CI.</summary>
    public void Require()
    {
        if (unavailableReason is null)
            return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            Assert.Fail(unavailableReason + " CI must run the display tests.");
        Assert.Skip(unavailableReason);
    }

    public void Dispose()
    {
        if (xvfb is null)
            return;
        try
        {
            if (!xvfb.HasExited)
            {
                xvfb.Kill();
                xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // It exited on its own.
        }
        xvfb.Dispose();
        SetProcessEnvironment("DISPLAY", null);
    }

    /// <summary>Starts an Xvfb of its own (for a test that kills it), or null with the reason when it cannot.</summary>
    internal static Process? StartPrivateXvfb(out string display, out string? reason)
    {
        display = "";
        reason = null;
        string? server = FindOnPath("Xvfb");
        if (server is null)
        {
            reason = "Xvfb is not installed (apt-get install xvfb).";
            return null;
        }
        try
        {
            return StartXvfb(server, out display);
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException or IOException or System.ComponentModel.Win32Exception)
        {
            reason = $"Xvfb did not start ({e.Message}).";
            return null;
        }
    }

    private static Process StartXvfb(string server, out string display)
    {
        var start = new ProcessStartInfo(server)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Xvfb picks a free display number itself and writes it to stdout once it accepts connections.
        foreach (string argument in (string[])["-displayfd", "1", "-screen", "0", "1280x2048x24", "-nolisten", "tcp"])
            start.ArgumentList.Add(argument);
        Process process = Process.Start(start) ?? throw new InvalidOperationException("Process.Start returned nothing");
        var errors = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                lock (errors)
                    errors.AppendLine(e.Data);
        };
        process.BeginErrorReadLine();
        try
        {
            Task<string?> line = process.StandardOutput.ReadLineAsync();
            if (!line.Wait(StartTimeout))
                throw new TimeoutException($"it gave no display number within {StartTimeout.TotalSeconds} s");
            if (!int.TryParse(line.Result, out int number))
            {
                process.WaitForExit(2000);
                string log;
                lock (errors)
                    log = errors.ToString().Trim();
                throw new InvalidOperationException($"it exited without a display number: {log}");
            }
            display = $":{number}";
            WaitForSocket(number, process);
            return process;
        }
        catch
        {
            if (!process.HasExited)
                process.Kill();
            process.Dispose();
            throw;
        }
    }

    private static void WaitForSocket(int number, Process process)
    {
        string path = $"/tmp/.X11-unix/X{number}";
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < StartTimeout)
        {
            if (process.HasExited)
                throw new InvalidOperationException($"it exited with code {process.ExitCode}");
            try
            {
                using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Connect(new UnixDomainSocketEndPoint(path));
                return;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
        throw new TimeoutException($"{path} accepted no connection within {StartTimeout.TotalSeconds} s");
    }

    private static string? FindOnPath(string program)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path))
            return null;
        foreach (string folder in path.Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    /// <summary>
    /// Sets a variable for managed code and for native code alike: .NET keeps its own copy of the environment,
    /// and the window library reads the native one.
    /// </summary>
    private static void SetProcessEnvironment(string name, string? value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (value is null)
            _ = UnsetEnv(name);
        else
            _ = SetEnv(name, value, 1);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}
