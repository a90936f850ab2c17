using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Concentric.Engine;

/// <summary>
/// Reads a small file that a player or another program may have replaced with something else: only a
/// regular file is read, and never more than a limit, so that a pipe, a device or an endless file can
/// neither hang the program nor fill its memory.
/// </summary>
public static partial class BoundedFile
{
    private const int ENOENT = 2;
    private const int ENOTDIR = 20;
    private const int CHUNK = 64 * 1024;

    /// <summary>
    /// The whole file when it is a regular file of at most <paramref name="maxBytes"/> bytes. False with a
    /// null problem when there is no file; false with a problem, for the log, when it cannot be used.
    /// </summary>
    public static bool TryRead(string path, int maxBytes, out byte[] bytes, out string? problem)
    {
        bytes = Array.Empty<byte>();
        problem = null;
        if (Directory.Exists(path))
        {
            problem = "it is a folder, not a file";
            return false;
        }

        try
        {
            using var stream = Open(path);
            if (stream == null)
            {
                return false;
            }

            // A device can seek and still never end, or answer a read by waiting for a person.
            if (!stream.CanSeek || NativeFile.KindOf(stream.SafeFileHandle) is { } kind && kind != FileKind.Regular)
            {
                problem = "it is not a regular file (a pipe, a socket or a device)";
                return false;
            }

            // The reported length is not trusted: a device can report none and never end.
            var buffer = new MemoryStream();
            var chunk = new byte[CHUNK];
            int read;
            while ((read = stream.Read(chunk, 0, (int)Math.Min(CHUNK, maxBytes + 1L - buffer.Length))) > 0)
            {
                buffer.Write(chunk, 0, read);
                if (buffer.Length > maxBytes)
                {
                    problem = $"it is larger than {maxBytes} bytes";
                    return false;
                }
            }

            bytes = buffer.ToArray();
            return true;
        }
        catch (Exception exception) when (exception is FileNotFoundException or DirectoryNotFoundException)
        {
            return false;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            problem = "it cannot be read (" + exception.Message + ")";
            return false;
        }
    }

    /// <summary>
    /// Opens for reading without waiting: a pipe with no writer would block a plain open for good. None
    /// when the file does not exist.
    /// </summary>
    private static FileStream? Open(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
        }

        var fd = OpenNative(path, NonBlockingReadFlags());
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR)
            {
                return null;
            }

            throw new IOException(Marshal.GetPInvokeErrorMessage(errno));
        }

        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
    }

    /// <summary>O_RDONLY | O_NONBLOCK | O_CLOEXEC, whose values differ between systems.</summary>
    private static int NonBlockingReadFlags() => OperatingSystem.IsLinux() ? 0x800 | 0x80000
        : OperatingSystem.IsMacOS() || OperatingSystem.IsIOS() ? 0x4 | 0x1000000
        : 0x4 | 0x100000;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int OpenNative(string path, int flags);
}
