namespace CrashCourse.Engine.Assets;

/// <summary>An asset that could not be loaded: a missing file, a decode error, or a file that is not the asked-for type.</summary>
public sealed class AssetLoadException : Exception
{
    public AssetLoadException(string path, string reason, Exception? inner = null)
        : base($"Could not load '{path}': {reason}", inner)
    {
        AssetPath = path;
        Reason = reason;
    }

    /// <summary>The root-relative path of the asset (as given when it could not be normalised).</summary>
    public string AssetPath { get; }

    /// <summary>Why, without the path: for a log line or the screen next to a path already shown.</summary>
    public string Reason { get; }
}
