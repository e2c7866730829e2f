using System.Reflection;

namespace CrashCourse.Engine.Core;

/// <summary>Facts about the running game and its window: identity, data folder, focus.</summary>
public static class Application
{
    static Application()
    {
        StaticResets.Register(nameof(Application), Reset);
    }

    public const string Identifier = "com.crashcourse.game";

    public const string ProductName = "Crash Course";

    /// <summary>True while a host runs frames.</summary>
    public static bool IsPlaying { get; internal set; }

    public static bool IsFocused { get; private set; } = true;

    public static string Version { get; } =
        typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? "1.0.0";

    public static RuntimePlatform Platform { get; } =
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <summary>The per-user data folder (save and log); set by the host from --data-dir or the XDG folder.</summary>
    public static string PersistentDataPath { get; internal set; } = DefaultDataPath();

    /// <summary>Raised on the main thread when the window gains (true) or loses (false) focus.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>$XDG_DATA_HOME/CrashCourse, else ~/.local/share/CrashCourse.</summary>
    public static string DefaultDataPath()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(root, "CrashCourse");
    }

    internal static void SetFocus(bool hasFocus)
    {
        if (IsFocused == hasFocus)
            return;
        IsFocused = hasFocus;
        FocusChanged?.Invoke(hasFocus);
        SceneManager.BroadcastFocus(hasFocus);
    }

    private static void Reset()
    {
        IsPlaying = false;
        IsFocused = true;
        FocusChanged = null;
        PersistentDataPath = DefaultDataPath();
    }
}
