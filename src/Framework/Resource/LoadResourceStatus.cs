namespace CrashCourse.Framework.Resource;

/// <summary>Why an asset load failed.</summary>
public enum LoadResourceStatus
{
    Success = 0,

    /// <summary>No file at the path, or a path the asset root refuses.</summary>
    NotExist,

    /// <summary>The file is not, or could not be made into, the type asked for.</summary>
    TypeError,

    /// <summary>The file exists but could not be read or decoded.</summary>
    AssetError,
}
