using CrashCourse.Engine.Assets;

namespace CrashCourse.Game;

/// <summary>
/// Keys and app tokens of the two attribution services ("Setting/ReportSetting.asset"). Opaque to the game; the
/// shipped ones are placeholders. Read-only after load.
/// </summary>
public sealed class ReportSetting : SettingsAsset
{
    private string? firstAttributionDevKey = null;
    private string? firstAttributionIosAppId = null;
    private string? secondAttributionAppTokenAndroid = null;
    private string? secondAttributionAppTokenIOS = null;

    public string? FirstAttributionDevKey => firstAttributionDevKey;

    public string? FirstAttributionIosAppId => firstAttributionIosAppId;

    public string? SecondAttributionAppTokenAndroid => secondAttributionAppTokenAndroid;

    public string? SecondAttributionAppTokenIOS => secondAttributionAppTokenIOS;
}
