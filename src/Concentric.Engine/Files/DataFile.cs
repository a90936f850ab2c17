namespace Concentric.Engine;

/// <summary>
/// The one way the game opens and creates its files. Whatever stands in a file's place is outside
/// input: only regular files are read or written (a pipe, a socket or a device is moved aside into
/// damaged/ with a warning, never opened, and opens cannot wait for a pipe's other end); nothing below
/// the data folder is followed through a link to a place outside it (the link is moved aside; where the
/// data folder itself leads, and a file the player names on the command line, are the player's choice);
/// what the game creates is private to the user on Unix.
/// </summary>
public static class DataFile
{
    public const UnixFileMode PRIVATE_FILE = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode PRIVATE_FOLDER = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    // The system's own limit on links followed in one path.
    private const int MAX_LINKS = 40;

    private static readonly StringComparison _pathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>What is at the path, its last link not followed.</summary>
    public static FileKind KindOf(string path)
    {
        if (NativeFile.KindOf(path) is { } kind)
        {
            return kind;
        }

        try
        {
            if (new FileInfo(path).LinkTarget != null)
            {
                return FileKind.Link;
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Not a link the system lets us read: taken for what it looks like.
        }

        return Directory.Exists(path) ? FileKind.Folder : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>
    /// Makes <paramref name="path"/> fit to be opened or created: none when it now holds a regular file
    /// (or a folder, with <paramref name="asFolder"/>) or nothing, else why it cannot be used. What is in
    /// the way below the data folder is moved aside with a warning; a path outside the data folder is the
    /// player's and is only checked.
    /// </summary>
    public static string? Prepare(string dataFolder, string path, bool asFolder = false)
    {
        var folder = Path.GetFullPath(dataFolder);
        var full = Path.GetFullPath(path);
        if (!IsWithin(folder, full) || string.Equals(folder, full, _pathComparison))
        {
            return KindOf(Resolve(full)) switch
            {
                FileKind.Missing => null,
                FileKind.Regular => asFolder ? "it is a file, not a folder" : null,
                FileKind.Folder => asFolder ? null : "it is a folder, not a file",
                _ => "it is not a regular file (a pipe, a socket or a device)",
            };
        }

        var boundary = Resolve(folder);
        var parts = Path.GetRelativePath(folder, full).Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        var current = folder;
        for (var i = 0; i < parts.Length; i++)
        {
            current = Path.Combine(current, parts[i]);
            var last = i == parts.Length - 1;
            var kind = KindOf(current);
            if (kind == FileKind.Link)
            {
                var target = Resolve(current);
                if (!IsWithin(boundary, target))
                {
                    return MoveAside(dataFolder, current, $"a link to '{target}', outside the data folder");
                }

                kind = KindOf(target);
            }

            switch (kind)
            {
                case FileKind.Missing:
                    return null;
                case FileKind.Special:
                    return MoveAside(dataFolder, current, "a pipe, a socket or a device");
                case FileKind.Folder when last && !asFolder:
                    return MoveAside(dataFolder, current, "a folder");
                case FileKind.Regular when !last || asFolder:
                    return $"'{current}' is a file, not a folder";
            }
        }

        return null;
    }

    /// <summary>
    /// The whole file when it is a regular file of at most <paramref name="maxBytes"/> bytes. False with a
    /// null problem when there is none (or what was in its place was moved aside); false with a problem,
    /// for the log, when it cannot be used.
    /// </summary>
    public static bool TryRead(string dataFolder, string path, int maxBytes, out byte[] bytes, out string? problem)
    {
        problem = Prepare(dataFolder, path);
        if (problem != null)
        {
            bytes = Array.Empty<byte>();
            return false;
        }

        return BoundedFile.TryRead(path, maxBytes, out bytes, out problem);
    }

    /// <summary>
    /// Opens a regular file of the data folder, without waiting on a pipe; a file it creates (with its
    /// folders) is private. <see cref="FileShare.None"/> takes an exclusive lock, which fails at once with
    /// the system's "would block" when another process holds it. Throws <see cref="IOException"/> when the
    /// path cannot be used.
    /// </summary>
    public static FileStream Open(string dataFolder, string path, FileMode mode, FileAccess access, FileShare share = FileShare.Read)
    {
        var problem = Prepare(dataFolder, path);
        if (problem != null)
        {
            throw new IOException($"'{path}' cannot be used: {problem}.");
        }

        if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } parent)
        {
            CreateFolder(dataFolder, parent);
        }

        FileStream stream;
        if (OperatingSystem.IsLinux())
        {
            var handle = NativeFile.Open(path, mode, access, PRIVATE_FILE);
            try
            {
                Check(dataFolder, path, handle);
                if (share == FileShare.None && !NativeFile.TryLockExclusive(handle))
                {
                    // The number .NET reports for a file that another process holds locked.
                    throw new IOException($"'{path}' is locked by another process.", 11);
                }

                stream = new FileStream(handle, access, bufferSize: 0);
            }
            catch
            {
                handle.Dispose();
                throw;
            }
        }
        else
        {
            var options = new FileStreamOptions { Mode = mode, Access = access, Share = share, BufferSize = 0 };
            if (mode is not (FileMode.Open or FileMode.Truncate) && !OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = PRIVATE_FILE;
            }

            stream = new FileStream(path, options);
            try
            {
                Check(dataFolder, path, stream.SafeFileHandle);
            }
            catch
            {
                stream.Dispose();
                throw;
            }
        }

        // An append goes to the end whatever the stream's position says: the file is opened to append.
        if (!OperatingSystem.IsWindows())
        {
            // A file kept from an older version, readable by everyone, is made private when the game uses it again.
            TryMakePrivate(stream);
        }

        return stream;
    }

    /// <summary>
    /// Replaces a file of the data folder whole: the bytes go to a private temporary file beside it, which
    /// is then renamed over it, so that a crash leaves the old file or the new, never half of one.
    /// With <paramref name="durable"/> the bytes are on the disk before the rename.
    /// </summary>
    public static void WriteAtomically(string dataFolder, string path, ReadOnlySpan<byte> bytes, bool durable = false)
    {
        var problem = Prepare(dataFolder, path);
        if (problem != null)
        {
            throw new IOException($"'{path}' cannot be used: {problem}.");
        }

        var temporary = path + ".tmp";
        if (KindOf(temporary) is FileKind.Regular or FileKind.Link)
        {
            // A leftover of a write that never finished; a link is removed itself, not what it leads to.
            File.Delete(temporary);
        }

        using (var stream = Open(dataFolder, temporary, FileMode.CreateNew, FileAccess.Write))
        {
            stream.Write(bytes);
            if (durable)
            {
                stream.Flush(flushToDisk: true);
            }
        }

        // A rename replaces a link in the file's place rather than writing through it.
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>Makes a folder of the data folder and the folders above it that are missing, private.</summary>
    public static void CreateFolder(string dataFolder, string folder)
    {
        var problem = Prepare(dataFolder, folder, asFolder: true);
        if (problem != null)
        {
            throw new IOException($"'{folder}' cannot be used: {problem}.");
        }

        CreatePrivateFolder(folder);
    }

    /// <summary>A folder the game makes for itself (the data folder, damaged/), private; one already there is left as it is.</summary>
    public static void CreatePrivateFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
        }
        else
        {
            Directory.CreateDirectory(folder, PRIVATE_FOLDER);
        }
    }

    /// <summary>Scratch space of this run: a new private folder with a name no one can guess beforehand.</summary>
    public static string CreateScratchFolder(string prefix) => Directory.CreateTempSubdirectory(prefix).FullName;

    /// <summary>
    /// The path with every link resolved, as far as it exists; the missing rest is appended as it is.
    /// A loop of links ends the resolution where it was found.
    /// </summary>
    public static string Resolve(string path)
    {
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full) ?? "";
        var pending = new Stack<string>(Split(full[root.Length..]).Reverse());
        var current = root;
        var links = 0;
        while (pending.Count > 0)
        {
            var part = pending.Pop();
            if (part == ".")
            {
                continue;
            }

            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }

            var next = Path.Combine(current, part);
            string? target = null;
            if (links < MAX_LINKS && KindOf(next) == FileKind.Link)
            {
                try
                {
                    target = new FileInfo(next).LinkTarget;
                }
                catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
                {
                    target = null;
                }
            }

            if (target == null)
            {
                current = next;
                continue;
            }

            links++;
            if (Path.IsPathRooted(target))
            {
                var targetRoot = Path.GetPathRoot(target) ?? "";
                current = targetRoot;
                target = target[targetRoot.Length..];
            }

            foreach (var inner in Split(target).Reverse())
            {
                pending.Push(inner);
            }
        }

        return current;
    }

    /// <summary>True when <paramref name="path"/> is <paramref name="folder"/> or below it; both full paths.</summary>
    public static bool IsWithin(string folder, string path)
    {
        var trimmed = Path.TrimEndingDirectorySeparator(folder);
        if (string.Equals(trimmed, Path.TrimEndingDirectorySeparator(path), _pathComparison))
        {
            return true;
        }

        return path.Length > trimmed.Length && path.StartsWith(trimmed, _pathComparison)
            && (path[trimmed.Length] == Path.DirectorySeparatorChar || path[trimmed.Length] == Path.AltDirectorySeparatorChar
                || Path.EndsInDirectorySeparator(trimmed));
    }

    private static string[] Split(string path) =>
        path.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);

    /// <summary>An opened file is checked again: something may have taken its place between the look and the open.</summary>
    private static void Check(string dataFolder, string path, Microsoft.Win32.SafeHandles.SafeFileHandle handle)
    {
        var kind = NativeFile.KindOf(handle);
        if (kind is null or FileKind.Regular)
        {
            return;
        }

        handle.Dispose();
        var problem = MoveAside(dataFolder, path, "a pipe, a socket or a device");
        throw new IOException($"'{path}' cannot be used: {problem ?? "it is not a regular file"}.");
    }

    /// <summary>Moves what is in the way into damaged/ with a warning; none when it is gone, else why it is still there.</summary>
    private static string? MoveAside(string dataFolder, string path, string what)
    {
        var copy = DamagedText.MoveAside(dataFolder, path);
        if (copy == null)
        {
            Log.Warning($"'{path}' is {what}, not a file the game can use, and it could not be moved aside; it is left alone.");
            return $"it is {what}";
        }

        Log.Warning($"'{path}' is {what}, not a file the game can use; it was moved to '{copy}'.");
        return null;
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void TryMakePrivate(FileStream stream)
    {
        try
        {
            File.SetUnixFileMode(stream.SafeFileHandle, PRIVATE_FILE);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // A file of another owner keeps its mode; it is written all the same.
        }
    }
}
