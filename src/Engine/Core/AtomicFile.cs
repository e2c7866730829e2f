using System.Security.Cryptography;
using Mono.Unix.Native;

namespace CrashCourse.Engine.Core;

/// <summary>
/// Replaces a file so that a reader sees either the old or the new contents, never a part, and the new contents
/// survive a power cut: the bytes go to a freshly and exclusively created temporary file in the same folder (a
/// file, folder or symbolic link already under that name is never opened or followed), are flushed to the disk,
/// the temporary file is renamed over the target, and the folder is flushed so the rename itself is kept.
/// </summary>
public static class AtomicFile
{
    /// <summary>The temporary files' suffix (followed by a random part); ones left behind by a crash are removed by the next write.</summary>
    public const string TemporarySuffix = ".tmp";

    static AtomicFile()
    {
        StaticResets.Register(nameof(AtomicFile), () => InjectedFault = null);
    }

    /// <summary>
    /// Test seam: asked with the target path before every write; an exception it returns is thrown as if the disk
    /// had failed (a full disk, a read-only folder). Cleared by the static reset.
    /// </summary>
    public static Func<string, Exception?>? InjectedFault { get; set; }

    /// <summary>Writes <paramref name="bytes"/> as <paramref name="path"/>; on an error the old file is untouched and the error is thrown.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, overwrite: true);

    /// <summary>
    /// Writes <paramref name="bytes"/> as <paramref name="path"/> only if no file is there yet; false when another
    /// writer got there first (that file is kept).
    /// </summary>
    public static bool TryCreate(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, overwrite: false);

    private static bool Write(string path, ReadOnlySpan<byte> bytes, bool overwrite)
    {
        if (InjectedFault?.Invoke(path) is Exception fault)
            throw fault;
        string fullPath = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(fullPath) ?? ".";
        Directory.CreateDirectory(folder);
        string temp = fullPath + TemporarySuffix + "-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));
        bool created = false;
        try
        {
            // CreateNew is O_CREAT|O_EXCL: it fails on anything already there, symbolic links included.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                created = true;
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (overwrite)
            {
                File.Move(temp, fullPath, overwrite: true);
            }
            else
            {
                try
                {
                    File.Move(temp, fullPath, overwrite: false);
                }
                catch (IOException) when (File.Exists(fullPath))
                {
                    return false;
                }
            }
            created = false;
            FlushFolder(folder);
            RemoveLeftovers(fullPath);
            return true;
        }
        finally
        {
            if (created)
                TryDelete(temp);
        }
    }

    /// <summary>Flushes a folder's entries (a rename) to the disk; a failure is logged, the data itself is already written.</summary>
    public static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
            return;
        int fd = Syscall.open(folder, OpenFlags.O_RDONLY | OpenFlags.O_CLOEXEC);
        if (fd < 0)
        {
            Log.Warning($"Could not open the folder '{folder}' to flush it: {Stdlib.GetLastError()}");
            return;
        }
        try
        {
            if (Syscall.fsync(fd) != 0)
                Log.Warning($"Could not flush the folder '{folder}': {Stdlib.GetLastError()}");
        }
        finally
        {
            Syscall.close(fd);
        }
    }

    // Temporary files of earlier writes that a crash left behind: only regular files, never the folder's other entries.
    private static void RemoveLeftovers(string fullPath)
    {
        string folder = Path.GetDirectoryName(fullPath) ?? ".";
        string[] leftovers;
        try
        {
            leftovers = Directory.GetFiles(folder, Path.GetFileName(fullPath) + TemporarySuffix + "*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (string leftover in leftovers)
        {
            try
            {
                if (RegularFile.Kind(leftover) != RegularFile.EntryKind.Regular)
                    continue;
            }
            catch (IOException)
            {
                continue;
            }
            TryDelete(leftover);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not delete the temporary file '{path}': {e.Message}");
        }
    }
}
