using System.Runtime.InteropServices;
using CrashCourse.Engine.Core;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace CrashCourse.Engine.Hosting.Raylib;

/// <summary>
/// Sends the window library's own messages through the game's log instead of standard output: its warnings and
/// errors only (it reports every image and texture it loads at the info level), each line marked "raylib:".
/// </summary>
internal static unsafe partial class RaylibLog
{
    private const int MessageBytes = 1024;

    private static readonly object Gate = new();
    private static bool installed;

    /// <summary>Routes the library's messages into <see cref="Log"/>; call before anything else uses the library.</summary>
    internal static void Install()
    {
        lock (Gate)
        {
            if (installed)
                return;
            installed = true;
            RaylibApi.SetTraceLogLevel(TraceLogLevel.Warning);
            RaylibApi.SetTraceLogCallback(&OnMessage);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* arguments)
    {
        try
        {
            string message = Format(format, arguments);
            if (level >= (int)TraceLogLevel.Error)
                Log.Error("raylib: " + message);
            else if (level == (int)TraceLogLevel.Warning)
                Log.Warning("raylib: " + message);
        }
        catch (Exception e)
        {
            // Nothing may escape into the library.
            Console.Error.WriteLine($"crash-course: a raylib message could not be logged: {e.Message}");
        }
    }

    // The message is a printf format with its arguments as a va_list; libc's vsnprintf takes both as they come.
    // Where that is not at hand the format text itself is logged.
    private static string Format(sbyte* format, sbyte* arguments)
    {
        if (format == null)
            return "";
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
        {
            byte* buffer = stackalloc byte[MessageBytes];
            int written = VsnPrintf(buffer, MessageBytes, format, arguments);
            if (written >= 0)
                return Marshal.PtrToStringUTF8((nint)buffer) ?? "";
        }
        return Marshal.PtrToStringUTF8((nint)format) ?? "";
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* arguments);
}
