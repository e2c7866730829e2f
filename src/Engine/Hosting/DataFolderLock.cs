using CrashCourse.Engine.Core;
using Mono.Unix.Native;

namespace CrashCourse.Engine.Hosting;

/// <summary>
/// An exclusive lock on a data folder for as long as one host runs on it, so two copies of the game never write the
/// same save. The lock is an advisory lock on the folder itself (nothing is added to it), which the system drops
/// when the process ends, however it ends. A folder that cannot be opened is used without a lock, with a warning.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    private int fd;

    private DataFolderLock(int fd) => this.fd = fd;

    /// <summary>Locks <paramref name="folder"/>; <see cref="DataFolderLockedException"/> when another host holds it.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        if (OperatingSystem.IsWindows())
            return new DataFolderLock(-1);
        int fd = Syscall.open(folder, OpenFlags.O_RDONLY | OpenFlags.O_DIRECTORY | OpenFlags.O_CLOEXEC);
        if (fd < 0)
        {
            Log.Warning($"Could not lock the data folder '{folder}' ({Stdlib.GetLastError()}); a second copy of the game on it would not be stopped.");
            return new DataFolderLock(-1);
        }
        if (!FileLocks.TryExclusive(fd))
        {
            Syscall.close(fd);
            throw new DataFolderLockedException(folder);
        }
        return new DataFolderLock(fd);
    }

    public void Dispose()
    {
        if (fd >= 0)
            Syscall.close(fd);
        fd = -1;
    }
}
