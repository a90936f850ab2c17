namespace Concentric.Engine;

/// <summary>
/// Keeps two processes from writing one data folder: each would save its own copy of the store over the
/// other's. The game holds the lock while it runs, a store command for its read, change and write. It is
/// an exclusive lock on a file in the folder, which the system drops when the holder exits, even when it
/// is killed. Holders within one process share it.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FILE_NAME = "preferences.lock";

    /// <summary>Long enough for another store command to finish its write.</summary>
    public static readonly TimeSpan DEFAULT_WAIT = TimeSpan.FromSeconds(2);

    private const int POLL_MS = 20;

    private static readonly Dictionary<string, Held> _held = new(StringComparer.Ordinal);

    private readonly string _path;
    private bool _disposed;

    private DataFolderLock(string path)
    {
        _path = path;
    }

    /// <summary>
    /// Takes the lock, waiting up to <paramref name="wait"/> for another holder; none, with a problem for
    /// the player, when another process keeps it. Where no lock file can be made (a read-only folder) no
    /// process can write either, and the lock is granted.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, TimeSpan wait, out string problem)
    {
        problem = "";
        var path = Path.Combine(Path.GetFullPath(folder), FILE_NAME);
        lock (_held)
        {
            if (_held.TryGetValue(path, out var held))
            {
                held.Count++;
                return new DataFolderLock(path);
            }
        }

        var deadline = DateTime.UtcNow + wait;
        while (true)
        {
            FileStream? stream;
            try
            {
                DataFile.CreatePrivateFolder(Path.GetDirectoryName(path)!);
                // Not a plain open: a pipe in the lock file's place would block it for good.
                stream = DataFile.Open(folder, path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None);
            }
            catch (IOException exception) when (IsHeldElsewhere(exception))
            {
                if (DateTime.UtcNow >= deadline)
                {
                    problem = $"the data folder '{folder}' is in use by another Concentric process (the running game or a store command)";
                    return null;
                }

                Thread.Sleep(POLL_MS);
                continue;
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                stream = null;
            }

            lock (_held)
            {
                if (_held.TryGetValue(path, out var held))
                {
                    // Another thread of this process took it meanwhile.
                    stream?.Dispose();
                    held.Count++;
                }
                else
                {
                    _held.Add(path, new Held(stream));
                }
            }

            return new DataFolderLock(path);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        lock (_held)
        {
            var held = _held[_path];
            if (--held.Count == 0)
            {
                _held.Remove(_path);
                held.Stream?.Dispose();
            }
        }
    }

    /// <summary>The system's answer for a file another process holds locked.</summary>
    private static bool IsHeldElsewhere(IOException exception) =>
        OperatingSystem.IsWindows()
            ? (exception.HResult & 0xFFFF) is 32 or 33
            : exception.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    private sealed class Held(FileStream? stream)
    {
        public FileStream? Stream { get; } = stream;

        public int Count { get; set; } = 1;
    }
}
