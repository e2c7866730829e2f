namespace CrashCourse.Framework.Resource;

/// <summary>
/// The callbacks of asset loads. One instance may serve any number of loads: per-call state travels in the load's
/// user data.
/// </summary>
public sealed class LoadAssetCallbacks
{
    public LoadAssetCallbacks(LoadAssetSuccessCallback loadAssetSuccessCallback, LoadAssetFailureCallback? loadAssetFailureCallback = null)
    {
        ArgumentNullException.ThrowIfNull(loadAssetSuccessCallback);
        LoadAssetSuccessCallback = loadAssetSuccessCallback;
        LoadAssetFailureCallback = loadAssetFailureCallback;
    }

    public LoadAssetSuccessCallback LoadAssetSuccessCallback { get; }

    /// <summary>Optional; a failure is logged whether or not there is one.</summary>
    public LoadAssetFailureCallback? LoadAssetFailureCallback { get; }
}
