using Microsoft.Win32.SafeHandles;
using Mono.Unix.Native;

namespace CrashCourse.Engine.Core;

/// <summary>
/// Reads small files that the game keeps in its data folder without trusting what stands under the name: only a
/// regular file is read (a folder, FIFO, device, socket or symbolic link is reported as such and never opened, so
/// nothing can block start-up), and only up to a size cap.
/// </summary>
public static class RegularFile
{
    /// <summary>What stands under a name, as the folder entry itself says (links are not followed).</summary>
    public enum EntryKind
    {
        Missing,
        Regular,
        Directory,
        SymbolicLink,
        Fifo,
        Device,
        Socket,
    }

    /// <summary>How a read went.</summary>
    public enum ReadStatus
    {
        /// <summary>Nothing under the name.</summary>
        Missing,

        /// <summary>The bytes were read.</summary>
        Read,

        /// <summary>Something other than a regular file stands under the name; it was not opened.</summary>
        NotRegular,

        /// <summary>The file is larger than the cap; it was not read.</summary>
        TooLarge,
    }

    /// <summary>The kind of the entry at <paramref name="path"/>, without following a symbolic link.</summary>
    public static EntryKind Kind(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            var info = new FileInfo(path);
            if (Directory.Exists(path))
                return info.LinkTarget is null ? EntryKind.Directory : EntryKind.SymbolicLink;
            return !info.Exists ? EntryKind.Missing : info.LinkTarget is null ? EntryKind.Regular : EntryKind.SymbolicLink;
        }
        if (Syscall.lstat(path, out Stat stat) != 0)
        {
            Errno error = Stdlib.GetLastError();
            if (error is Errno.ENOENT or Errno.ENOTDIR)
                return EntryKind.Missing;
            throw new IOException($"Could not look at '{path}': {error}.");
        }
        return (stat.st_mode & FilePermissions.S_IFMT) switch
        {
            FilePermissions.S_IFREG => EntryKind.Regular,
            FilePermissions.S_IFDIR => EntryKind.Directory,
            FilePermissions.S_IFLNK => EntryKind.SymbolicLink,
            FilePermissions.S_IFIFO => EntryKind.Fifo,
            FilePermissions.S_IFSOCK => EntryKind.Socket,
            _ => EntryKind.Device,
        };
    }

    /// <summary>A short name of a kind for messages ("a folder", "a FIFO").</summary>
    public static string Describe(EntryKind kind) => kind switch
    {
        EntryKind.Directory => "a folder",
        EntryKind.SymbolicLink => "a symbolic link",
        EntryKind.Fifo => "a FIFO",
        EntryKind.Device => "a device",
        EntryKind.Socket => "a socket",
        EntryKind.Missing => "nothing",
        _ => "a regular file",
    };

    /// <summary>
    /// Reads the regular file at <paramref name="path"/> whole when it holds at most <paramref name="maxBytes"/>
    /// bytes. I/O errors are thrown (<see cref="IOException"/>, <see cref="UnauthorizedAccessException"/>).
    /// </summary>
    public static ReadStatus TryRead(string path, int maxBytes, out byte[] bytes, out EntryKind kind)
    {
        bytes = [];
        kind = Kind(path);
        if (kind == EntryKind.Missing)
            return ReadStatus.Missing;
        if (kind != EntryKind.Regular)
            return ReadStatus.NotRegular;
        using FileStream? stream = OpenForReading(path, ref kind);
        if (stream is null)
            return ReadStatus.NotRegular;
        if (stream.Length > maxBytes)
            return ReadStatus.TooLarge;
        var buffer = new byte[maxBytes + 1];
        int total = 0;
        int read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
            total += read;
        if (total > maxBytes)
            return ReadStatus.TooLarge;
        bytes = buffer[..total];
        return ReadStatus.Read;
    }

    // Opened without following a link and without blocking, then checked again: the entry may have changed since it was looked at.
    private static FileStream? OpenForReading(string path, ref EntryKind kind)
    {
        if (OperatingSystem.IsWindows())
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        int fd = Syscall.open(path, OpenFlags.O_RDONLY | OpenFlags.O_NOFOLLOW | OpenFlags.O_NONBLOCK | OpenFlags.O_CLOEXEC);
        if (fd < 0)
        {
            Errno error = Stdlib.GetLastError();
            if (error == Errno.ELOOP)
            {
                kind = EntryKind.SymbolicLink;
                return null;
            }
            if (error is Errno.EACCES or Errno.EPERM)
                throw new UnauthorizedAccessException($"Access to '{path}' is denied.");
            throw new IOException($"Could not open '{path}': {error}.");
        }
        if (Syscall.fstat(fd, out Stat stat) != 0 || (stat.st_mode & FilePermissions.S_IFMT) != FilePermissions.S_IFREG)
        {
            Syscall.close(fd);
            kind = EntryKind.Device;
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (!FileLocks.TryShare(fd))
        {
            handle.Dispose();
            throw new IOException($"The file '{path}' is being used by another process.");
        }
        return new FileStream(handle, FileAccess.Read);
    }
}
