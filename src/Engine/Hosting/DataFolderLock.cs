using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Hosting;

/// <summary>
/// An exclusive lock on a data folder for as long as one host runs on it, so two copies of the game never write the
/// same save. The lock is an advisory lock on the folder's "instance.lock" file, which the system drops when the
/// process ends, however it ends. A folder where the file cannot be made (read-only) is used without a lock.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    // ERROR_SHARING_VIOLATION: what the runtime reports when another open file holds the lock.
    private const int SharingViolation = unchecked((int)0x80070020);

    private FileStream? stream;

    private DataFolderLock(FileStream? stream) => this.stream = stream;

    /// <summary>Locks <paramref name="folder"/>; <see cref="DataFolderLockedException"/> when another host holds it.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (e.HResult == SharingViolation)
        {
            throw new DataFolderLockedException(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only folder: a lock file that is already there can still be locked for reading.
            try
            {
                return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
            }
            catch (IOException again) when (again.HResult == SharingViolation)
            {
                throw new DataFolderLockedException(folder);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not lock the data folder '{folder}' ({e.Message}); a second copy of the game on it would not be stopped.");
                return new DataFolderLock(null);
            }
        }
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
