using CrashCourse.Engine.Core;

namespace CrashCourse.Services;

/// <summary>
/// Where the game finds the outside services. Each one is the local stand-in unless something else was set; the
/// stand-in is created on first use. Cleared by <see cref="StaticResets"/>. Main thread only.
/// </summary>
public static class ServiceRegistry
{
    private static IFirstAttributionService? firstAttribution;
    private static ISecondAttributionService? secondAttribution;
    private static ISocialService? social;
    private static IAdMediationService? adMediation;
    private static IVibrator? vibrator;
    private static IHttpClient? http;
    private static IUrlOpener? urlOpener;
    private static IAndroidBridge? androidBridge;

    static ServiceRegistry()
    {
        // The static constructor runs before the first use of the class, so Reset is registered
        // before any field can be filled.
        StaticResets.Register(nameof(ServiceRegistry), Reset);
    }

    public static IFirstAttributionService FirstAttribution
    {
        get => firstAttribution ??= new LocalFirstAttributionService();
        set => firstAttribution = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static ISecondAttributionService SecondAttribution
    {
        get => secondAttribution ??= new LocalSecondAttributionService();
        set => secondAttribution = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static ISocialService Social
    {
        get => social ??= new LocalSocialService();
        set => social = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IAdMediationService AdMediation
    {
        get => adMediation ??= new LocalAdMediationService();
        set => adMediation = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IVibrator Vibrator
    {
        get => vibrator ??= new LocalVibrator();
        set => vibrator = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The diagnostics' HTTP client: <see cref="DirectHttpClient"/> unless a test set another.</summary>
    public static IHttpClient Http
    {
        get => http ??= new DirectHttpClient();
        set => http = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// What shows the addresses <see cref="UrlLauncher"/> lets through: a <see cref="RecordingUrlOpener"/> unless
    /// something else was set (the windowed program sets a <see cref="DesktopUrlOpener"/>).
    /// </summary>
    public static IUrlOpener UrlOpener
    {
        get => urlOpener ??= new RecordingUrlOpener();
        set => urlOpener = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The Android platform bridge: a <see cref="RecordingAndroidBridge"/> on this machine.</summary>
    public static IAndroidBridge AndroidBridge
    {
        get => androidBridge ??= new RecordingAndroidBridge();
        set => androidBridge = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static void Reset()
    {
        firstAttribution = null;
        secondAttribution = null;
        social = null;
        adMediation = null;
        vibrator = null;
        http = null;
        urlOpener = null;
        androidBridge = null;
    }
}
