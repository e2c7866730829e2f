namespace CrashCourse.Framework.Resource;

/// <summary>An asset could not be loaded; <paramref name="errorMessage"/> is the reason, without the path.</summary>
public delegate void LoadAssetFailureCallback(string assetName, LoadResourceStatus status, string errorMessage, object? userData);
