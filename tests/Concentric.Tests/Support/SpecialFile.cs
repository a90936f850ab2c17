using System.Runtime.InteropServices;
using Concentric.Engine;

namespace Concentric.Tests.Support;

/// <summary>Things a player's folder can hold where the program expects a small file.</summary>
internal static partial class SpecialFile
{
    public static readonly string[] Kinds = { "folder", "pipe", "endless device", "huge file" };

    public static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case "pipe":
                Skip.If(OperatingSystem.IsWindows(), "No named pipes in the file system here.");
                Assert.True(MakeFifo(path, 0b110_100_100) == 0, $"mkfifo '{path}' failed: {Marshal.GetLastPInvokeError()}");
                break;
            case "endless device":
                Skip.If(OperatingSystem.IsWindows(), "No /dev/zero here.");
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "huge file":
                // Sparse: it takes no room on the disk.
                using (var file = File.Create(path))
                {
                    file.SetLength(PreferenceFile.MAX_FILE_BYTES + 1L);
                }

                break;
            default:
                throw new ArgumentException($"No such kind of file: '{kind}'.", nameof(kind));
        }
    }

    /// <summary>The reader's result; a reader that blocks fails the test instead of hanging the run.</summary>
    public static T WithinSeconds<T>(Func<T> read, string what, int seconds = 20)
    {
        var task = Task.Run(read);
        Assert.True(task.Wait(TimeSpan.FromSeconds(seconds)), $"{what} did not return within {seconds} s");
        return task.Result;
    }

    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MakeFifo(string path, uint mode);
}
