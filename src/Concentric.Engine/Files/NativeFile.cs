using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Concentric.Engine;

/// <summary>
/// The few system calls .NET does not offer: the type of a file without following its link, opening
/// without waiting for a pipe's other end, and a lock on the opened file. Linux and macOS; elsewhere the
/// callers use .NET's own calls.
/// </summary>
internal static partial class NativeFile
{
    private const int ENOENT = 2;
    private const int MODE_TYPE = 0xF000;
    private const int TYPE_REGULAR = 0x8000;
    private const int TYPE_FOLDER = 0x4000;
    private const int TYPE_LINK = 0xA000;

    // Linux statx: the type is in stx_mode, a 16-bit field at byte 28 of a 256-byte record on every architecture.
    private const int AT_FDCWD = -100;
    private const int AT_SYMLINK_NOFOLLOW = 0x100;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 1;
    private const int STATX_SIZE = 256;
    private const int STATX_MODE_OFFSET = 28;

    // macOS struct stat with 64-bit inodes (the lstat$INODE64 of Intel Macs): st_mode is a 16-bit field at byte 4.
    private const int MAC_MODE_OFFSET = 4;

    private const int LOCK_EX = 2;
    private const int LOCK_NB = 4;

    public static bool IsSupported => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    /// <summary>The kind at the path, a last link not followed; none when the system cannot say.</summary>
    public static unsafe FileKind? KindOf(string path)
    {
        if (!IsSupported)
        {
            return null;
        }

        var buffer = stackalloc byte[STATX_SIZE];
        int result = OperatingSystem.IsLinux()
            ? StatX(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW, STATX_TYPE, buffer)
            : RuntimeInformation.ProcessArchitecture == Architecture.X64 ? MacLStatIntel(path, buffer) : MacLStat(path, buffer);
        if (result != 0)
        {
            // Missing, or not to be looked at: .NET's own calls say which.
            return null;
        }

        return KindOfMode(*(ushort*)(buffer + (OperatingSystem.IsLinux() ? STATX_MODE_OFFSET : MAC_MODE_OFFSET)));
    }

    /// <summary>The kind of an opened file; none when the system cannot say.</summary>
    public static unsafe FileKind? KindOf(SafeFileHandle handle)
    {
        if (!IsSupported)
        {
            return null;
        }

        var buffer = stackalloc byte[STATX_SIZE];
        var fd = (int)handle.DangerousGetHandle();
        int result = OperatingSystem.IsLinux()
            ? StatX(fd, "", AT_EMPTY_PATH, STATX_TYPE, buffer)
            : RuntimeInformation.ProcessArchitecture == Architecture.X64 ? MacFStatIntel(fd, buffer) : MacFStat(fd, buffer);
        return result == 0 ? KindOfMode(*(ushort*)(buffer + (OperatingSystem.IsLinux() ? STATX_MODE_OFFSET : MAC_MODE_OFFSET))) : null;
    }

    internal static FileKind KindOfMode(int mode) => (mode & MODE_TYPE) switch
    {
        TYPE_REGULAR => FileKind.Regular,
        TYPE_FOLDER => FileKind.Folder,
        TYPE_LINK => FileKind.Link,
        _ => FileKind.Special,
    };

    /// <summary>
    /// Opens without waiting (a pipe with no other end would block a plain open for good), a new file made
    /// with <paramref name="createMode"/>. Linux only: elsewhere the variadic open cannot be called safely.
    /// Throws <see cref="IOException"/> with the system's reason.
    /// </summary>
    public static SafeFileHandle Open(string path, FileMode mode, FileAccess access, UnixFileMode createMode)
    {
        var flags = (access switch { FileAccess.Read => 0, FileAccess.Write => 1, _ => 2 })
            | (mode switch
            {
                FileMode.CreateNew => 0x40 | 0x80,
                FileMode.Create => 0x40 | 0x200,
                FileMode.Truncate => 0x200,
                FileMode.Append => 0x40 | 0x400,
                FileMode.OpenOrCreate => 0x40,
                _ => 0,
            })
            // O_NONBLOCK | O_CLOEXEC
            | 0x800 | 0x80000;
        var fd = OpenLinux(path, flags, (int)createMode);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            var message = Marshal.GetPInvokeErrorMessage(errno);
            throw errno == ENOENT ? new FileNotFoundException(message, path) : new IOException(message, errno);
        }

        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>Renames what is at the path itself, a link included, never what it leads to.</summary>
    public static void Rename(string from, string to)
    {
        if (RenameNative(from, to) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw new IOException(Marshal.GetPInvokeErrorMessage(errno), errno);
        }
    }

    /// <summary>An exclusive lock without waiting, as .NET takes for <see cref="FileShare.None"/>; false when another holds it.</summary>
    public static bool TryLockExclusive(SafeFileHandle handle) => Flock((int)handle.DangerousGetHandle(), LOCK_EX | LOCK_NB) == 0;

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int StatX(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "lstat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int MacLStat(string path, byte* buffer);

    [LibraryImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static unsafe partial int MacFStat(int fd, byte* buffer);

    [LibraryImport("libc", EntryPoint = "lstat$INODE64", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int MacLStatIntel(string path, byte* buffer);

    [LibraryImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)]
    private static unsafe partial int MacFStatIntel(int fd, byte* buffer);

    [LibraryImport("libc", EntryPoint = "rename", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int RenameNative(string from, string to);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int OpenLinux(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);
}
