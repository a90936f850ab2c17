using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Concentric.Engine;

/// <summary>
/// Reads a small file of our own that anything may have been put in place of: a pipe is opened without
/// waiting for a writer, and no more than the limit is ever read, so a device or an endless file cannot
/// hang the game or fill its memory.
/// </summary>
public static partial class BoundedFile
{
    private const int O_RDONLY = 0;
    private const int O_NONBLOCK_LINUX = 0x800;
    private const int O_NONBLOCK_MAC = 0x4;

    /// <summary>The file's bytes; throws <see cref="IOException"/> naming the problem when it is not a readable regular file within the limit.</summary>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        using var stream = OpenRegular(path);
        if (!stream.CanSeek)
        {
            throw new IOException($"'{path}' is not a regular file.");
        }

        var buffer = new byte[maxBytes + 1];
        var total = 0;
        int read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
        {
            total += read;
        }

        if (total > maxBytes)
        {
            throw new IOException($"'{path}' is larger than {maxBytes} bytes.");
        }

        return buffer[..total];
    }

    private static FileStream OpenRegular(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        }

        var flags = O_RDONLY | (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? O_NONBLOCK_MAC : O_NONBLOCK_LINUX);
        var descriptor = OpenDescriptor(path, flags);
        if (descriptor < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            throw error == 2 ? new FileNotFoundException($"No file '{path}'.", path) : new IOException($"'{path}' cannot be opened (error {error}).");
        }

        return new FileStream(new SafeFileHandle(descriptor, ownsHandle: true), FileAccess.Read, 1);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int OpenDescriptor(string path, int flags);
}
