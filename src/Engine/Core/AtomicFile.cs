namespace CrashCourse.Engine.Core;

/// <summary>
/// Replaces a file so that a reader sees either the old or the new contents, never a part: the bytes go to a
/// temporary file in the same folder, are flushed to the disk, and the temporary file is renamed over the target.
/// </summary>
public static class AtomicFile
{
    /// <summary>The temporary file's suffix; one left behind by a crash is overwritten by the next write.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>Writes <paramref name="bytes"/> as <paramref name="path"/>; on an error the old file is untouched and the error is thrown.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, overwrite: true);

    /// <summary>
    /// Writes <paramref name="bytes"/> as <paramref name="path"/> only if no file is there yet; false when another
    /// writer got there first (that file is kept).
    /// </summary>
    public static bool TryCreate(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, overwrite: false);

    private static bool Write(string path, ReadOnlySpan<byte> bytes, bool overwrite)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        string temp = path + TemporarySuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (overwrite)
            {
                File.Move(temp, path, overwrite: true);
                return true;
            }
            try
            {
                File.Move(temp, path, overwrite: false);
                return true;
            }
            catch (IOException) when (File.Exists(path))
            {
                return false;
            }
        }
        finally
        {
            TryDelete(temp);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not delete the temporary file '{path}': {e.Message}");
        }
    }
}
