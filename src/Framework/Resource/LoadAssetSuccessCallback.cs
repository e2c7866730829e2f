namespace CrashCourse.Framework.Resource;

/// <summary>An asset arrived; <paramref name="duration"/> is the unscaled seconds since the request.</summary>
public delegate void LoadAssetSuccessCallback(string assetName, object asset, float duration, object? userData);
