using CrashCourse.Engine.Assets;

namespace CrashCourse.Game;

/// <summary>
/// Debug switches, looked up once from "Setting/DebugSettings.asset". The game does not ship this asset, so every
/// switch is off unless a developer places one.
/// </summary>
public sealed class DebugSettings : SettingsAsset
{
    internal const string AssetPath = "Setting/DebugSettings.asset";

    private static DebugSettings? cachedInstance;
    private static bool isLoaded;

    // Level select: when set, the garage form always shows the course-select button and every course may be
    // chosen regardless of the unlock state.
    private bool enableLevelSelect = false;

    static DebugSettings()
    {
        StaticResets.Register(nameof(DebugSettings), Reset);
    }

    /// <summary>The debug asset, or none when there is none; looked up synchronously on the first call only.</summary>
    public static DebugSettings? Instance
    {
        get
        {
            if (!isLoaded)
            {
                cachedInstance = Lookup();
                isLoaded = true;
            }
            return cachedInstance;
        }
    }

    /// <summary>True when the debug asset exists and sets <c>enableLevelSelect</c>.</summary>
    public static bool IsLevelSelectEnabled => Instance is { } settings && settings.enableLevelSelect;

    public bool EnableLevelSelect => enableLevelSelect;

    private static DebugSettings? Lookup()
    {
        if (!AssetDatabase.Exists(AssetPath))
            return null;
        try
        {
            return AssetDatabase.Load<DebugSettings>(AssetPath);
        }
        catch (AssetLoadException e)
        {
            Log.Error($"Debug settings are off: {e.Message}");
            return null;
        }
    }

    private static void Reset()
    {
        cachedInstance = null;
        isLoaded = false;
    }
}
