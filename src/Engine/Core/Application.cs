using System.Reflection;

namespace CrashCourse.Engine.Core;

/// <summary>Facts about the running game and its window: identity, data folder, focus.</summary>
public static class Application
{
    private const bool BuiltForDevelopment =
#if DEBUG
        true;
#else
        false;
#endif

    private static RuntimePlatform? simulatedPlatform;
    private static string? temporaryDataRoot;
    private static string? guardedDataPath;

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

    /// <summary>The platform the game branches on: this machine's, unless <see cref="SimulatePlatform"/> set another.</summary>
    public static RuntimePlatform Platform => simulatedPlatform ?? HostPlatform;

    /// <summary>The platform this process really runs on.</summary>
    public static RuntimePlatform HostPlatform { get; } =
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <summary>
    /// True in Debug builds of the engine, false in Release builds. Tests set it to try both; a static reset puts
    /// the build's value back.
    /// </summary>
    public static bool IsDevelopmentBuild { get; set; } = BuiltForDevelopment;

    /// <summary>The per-user data folder (save and log); set by the host from --data-dir or the XDG folder.</summary>
    public static string PersistentDataPath { get; internal set; } = DefaultDataPath();

    /// <summary>Where hosts given no data folder make their own, once <see cref="UseTemporaryDataFolders"/> ran; none otherwise.</summary>
    public static string? TemporaryDataRoot => temporaryDataRoot;

    /// <summary>
    /// Test seam, for a whole test process: from now on the data folder outside a host is a folder under
    /// <paramref name="root"/>, every host given no data folder gets a new one there (removed when it is disposed),
    /// and a host on the per-user folder (<see cref="DefaultDataPath"/> as it is now) is refused, so no test ever
    /// reads or writes the player's own save, log or records.
    /// </summary>
    public static void UseTemporaryDataFolders(string root)
    {
        guardedDataPath = System.IO.Path.GetFullPath(DefaultDataPath());
        temporaryDataRoot = System.IO.Path.GetFullPath(root);
        PersistentDataPath = OutsideHostDataPath();
    }

    /// <summary>Whether <paramref name="folder"/> is (or lies in) the per-user data folder that tests must not touch.</summary>
    public static bool IsGuardedDataFolder(string folder)
    {
        if (guardedDataPath is null)
            return false;
        string full = System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(folder));
        return full == guardedDataPath
            || full.StartsWith(guardedDataPath + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>
    /// Why the game could not start (its start-up chain or first course load broke), or none. The host running the
    /// game ends with exit code 1 once this is set: headless at once, the window at its end.
    /// </summary>
    public static string? StartupError { get; private set; }

    /// <summary>Marks the start as failed with <paramref name="reason"/>; the first reason is kept.</summary>
    public static void ReportStartupError(string reason) => StartupError ??= reason;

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

    /// <summary>
    /// Test seam: makes <see cref="Platform"/> answer <paramref name="platform"/> (a phone's, say), or this machine's
    /// again for none. Takes effect at once for code that reads <see cref="Platform"/> when it acts; lasts until
    /// cleared or the next static reset.
    /// </summary>
    public static void SimulatePlatform(RuntimePlatform? platform) => simulatedPlatform = platform;

    internal static void SetFocus(bool hasFocus)
    {
        if (IsFocused == hasFocus)
            return;
        IsFocused = hasFocus;
        FocusChanged?.Invoke(hasFocus);
        SceneManager.BroadcastFocus(hasFocus);
    }

    private static string OutsideHostDataPath() =>
        temporaryDataRoot is null ? DefaultDataPath() : System.IO.Path.Combine(temporaryDataRoot, "outside-host");

    private static void Reset()
    {
        IsPlaying = false;
        IsFocused = true;
        StartupError = null;
        FocusChanged = null;
        PersistentDataPath = OutsideHostDataPath();
        simulatedPlatform = null;
        IsDevelopmentBuild = BuiltForDevelopment;
    }
}
