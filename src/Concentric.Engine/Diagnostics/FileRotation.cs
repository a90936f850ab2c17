namespace Concentric.Engine;

/// <summary>
/// Keeps a file that only grows (the log, an analytics journal) within bounds: once it reaches its cap it
/// becomes the previous file, beside it with ".prev" added, which replaces the one before; the live file
/// starts empty. So the two together never hold much more than twice the cap, whatever the run's length.
/// </summary>
public static class FileRotation
{
    /// <summary>A few MiB: days of play in the log, and thousands of events in a journal.</summary>
    public const long DEFAULT_MAX_BYTES = 4L * 1024 * 1024;

    public const string PREVIOUS_SUFFIX = ".prev";

    public static string PreviousPath(string path) => path + PREVIOUS_SUFFIX;

    /// <summary>Makes the file the previous one; false, with the reason, where that could not be done (the file stays as it is).</summary>
    public static bool Rotate(string path, out string? problem)
    {
        problem = null;
        try
        {
            if (File.Exists(path))
            {
                // A rename replaces whatever is in the previous file's place rather than writing through it.
                File.Move(path, PreviousPath(path), overwrite: true);
                if (!OperatingSystem.IsWindows())
                {
                    File.SetUnixFileMode(PreviousPath(path), DataFile.PRIVATE_FILE);
                }
            }

            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            problem = exception.Message;
            return false;
        }
    }

    /// <summary>The file's length, or 0 where there is none to read.</summary>
    public static long Length(string path)
    {
        try
        {
            return new FileInfo(path).Length;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }
}
