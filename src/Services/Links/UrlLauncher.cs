using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;

namespace CrashCourse.Services;

/// <summary>
/// The one way the game opens an address: checks it with <see cref="UrlRule"/> against the asset folder and hands
/// it to <see cref="ServiceRegistry.UrlOpener"/>; anything refused is logged with the address quoted. Main thread only.
/// </summary>
public static class UrlLauncher
{
    /// <summary>Opens <paramref name="uri"/> when the rule allows it; false (with a warning) when refused.</summary>
    public static bool Open(string? uri)
    {
        if (!UrlRule.IsAllowed(uri, AssetDatabase.RootDirectory, out string reason))
        {
            Log.Warning($"Open URL refused: '{uri}': {reason}.");
            return false;
        }
        ServiceRegistry.UrlOpener.Open(uri!);
        return true;
    }

    /// <summary>
    /// Opens an address that is either an absolute URI or an asset path (such as "Docs/privacy.html"), which becomes
    /// the <c>file:</c> URI of that asset first. A path the asset folder refuses is refused here, logged.
    /// </summary>
    public static bool OpenAddressOrAsset(string? address)
    {
        if (string.IsNullOrEmpty(address) || Uri.TryCreate(address, UriKind.Absolute, out _))
            return Open(address);
        string file;
        try
        {
            file = AssetDatabase.GetFullPath(address);
        }
        catch (AssetPathException e)
        {
            Log.Warning($"Open URL refused: '{address}': {e.Message}");
            return false;
        }
        return Open(new Uri(file).AbsoluteUri);
    }
}
