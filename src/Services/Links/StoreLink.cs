using CrashCourse.Engine.Core;

namespace CrashCourse.Services;

/// <summary>Opens the game's page in the platform's store, chosen by <see cref="Application.Platform"/> when called.</summary>
public static class StoreLink
{
    /// <summary>The Android store address of this game.</summary>
    public static string AndroidStoreUri => "market://details?id=" + Application.Identifier;

    /// <summary>
    /// Android: a view intent on <see cref="AndroidStoreUri"/>; iOS: opens <paramref name="iosStoreReviewUrl"/> through
    /// <see cref="UrlLauncher"/>; desktops have no store, so nothing happens there.
    /// </summary>
    public static void OpenReviewPage(string? iosStoreReviewUrl)
    {
        switch (Application.Platform)
        {
            case RuntimePlatform.Android:
                ServiceRegistry.AndroidBridge.StartViewActivity(AndroidStoreUri);
                break;
            case RuntimePlatform.IPhonePlayer:
                UrlLauncher.Open(iosStoreReviewUrl);
                break;
        }
    }
}
