namespace CrashCourse.Engine.Hosting;

/// <summary>Another running copy of the game holds the data folder; this one must not start on it.</summary>
public sealed class DataFolderLockedException : IOException
{
    public DataFolderLockedException(string folder)
        : base($"The data folder '{folder}' is in use by another running copy of the game; close it, or give this one another folder with --data-dir.")
    {
        Folder = folder;
    }

    /// <summary>The folder that is in use.</summary>
    public string Folder { get; }
}
