namespace CrashCourse.Game;

/// <summary>The hook for the social SDK's advertiser-tracking switch; nothing calls it.</summary>
public static class AdTrackingSettings
{
    public static void SetAdvertiserTrackingEnabled(bool advertiserTrackingEnabled)
    {
    }
}
