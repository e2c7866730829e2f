using System.Runtime.InteropServices;

namespace CrashCourse.Engine.Core;

/// <summary>
/// Advisory whole-file locks (flock) on open descriptors: the ones the runtime itself takes for its share modes, so
/// a file one part holds with <see cref="FileShare.None"/> is not read behind its back.
/// </summary>
internal static partial class FileLocks
{
    private const int Shared = 1;
    private const int Exclusive = 2;
    private const int NonBlocking = 4;

    /// <summary>Takes a shared lock without waiting; false when another descriptor holds an exclusive one.</summary>
    public static bool TryShare(int fd) => flock(fd, Shared | NonBlocking) == 0 || !WouldBlock();

    /// <summary>Takes an exclusive lock without waiting; false when another descriptor holds one.</summary>
    public static bool TryExclusive(int fd) => flock(fd, Exclusive | NonBlocking) == 0 || !WouldBlock();

    // EWOULDBLOCK is the only answer that means "held"; a file system without locks (some network mounts) is not locked against.
    private static bool WouldBlock() => Marshal.GetLastPInvokeError() == (int)Mono.Unix.Native.Errno.EWOULDBLOCK;

    [LibraryImport("libc", SetLastError = true)]
    private static partial int flock(int fd, int operation);
}
