namespace CrashCourse.Engine.Assets;

/// <summary>An asset path the database refuses: empty, absolute, with "..", '\' or ':', or leaving the asset root.</summary>
public sealed class AssetPathException : ArgumentException
{
    public AssetPathException(string path, string reason)
        : base($"Asset path '{path}' is refused: {reason}.")
    {
        AssetPath = path;
        Reason = reason;
    }

    /// <summary>The path as the caller gave it.</summary>
    public string AssetPath { get; }

    public string Reason { get; }
}
