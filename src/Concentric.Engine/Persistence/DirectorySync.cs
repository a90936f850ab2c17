using System.Runtime.InteropServices;

namespace Concentric.Engine;

/// <summary>
/// Makes a rename durable: on Linux and macOS the folder itself must be fsynced, which .NET cannot do
/// through a FileStream. Windows commits the rename with the file's own flush.
/// </summary>
internal static partial class DirectorySync
{
    private const int O_RDONLY = 0;

    public static void Flush(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var fd = Open(folder, O_RDONLY);
        if (fd < 0)
        {
            return;
        }

        try
        {
            // Some file systems refuse to fsync a folder; the rename itself has still happened.
            _ = FSync(fd);
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
