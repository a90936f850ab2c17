using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Concentric.Desktop;

/// <summary>
/// What an unhandled exception leaves behind: a text report in the data folder's crash-reports/ (the
/// version, the system, the stack and the log's last lines, with the home folder shown as ~), readable
/// by its owner only, and a note that the next start reads to say where the report is.
/// </summary>
internal static class CrashReport
{
    public const string FOLDER = "crash-reports";

    /// <summary>Names the report that no start has told of yet.</summary>
    public const string UNREAD_FILE = "unread";

    public const int LOG_TAIL_LINES = 80;

    /// <summary>The end of the log that is read for its last lines; a longer log is not read whole.</summary>
    public const int LOG_TAIL_BYTES = 64 * 1024;

    private const UnixFileMode PRIVATE_FILE = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode PRIVATE_FOLDER = PRIVATE_FILE | UnixFileMode.UserExecute;

    /// <summary>The report's text, with every mention of the home folder as ~.</summary>
    public static string Compose(Exception exception, string version, DateTime utcTime, IReadOnlyList<string> logTail, string? home)
    {
        var text = new StringBuilder();
        text.AppendLine("Concentric crash report");
        text.AppendLine(CultureInfo.InvariantCulture, $"Version: {version}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Time: {utcTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture)}");
        text.AppendLine(CultureInfo.InvariantCulture, $"System: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}");
        var thread = Thread.CurrentThread.Name;
        text.AppendLine(CultureInfo.InvariantCulture, $"Thread: {Environment.CurrentManagedThreadId}{(thread == null ? "" : $" ({thread})")}");
        text.AppendLine();
        text.AppendLine(exception.ToString());
        text.AppendLine();
        text.AppendLine(CultureInfo.InvariantCulture, $"Last lines of the log ({logTail.Count}):");
        foreach (var line in logTail)
        {
            text.AppendLine(line);
        }

        return RedactHome(text.ToString(), home);
    }

    /// <summary>
    /// The text with the home folder written as ~ wherever it starts a path: "/home/ann/x" but not
    /// "/home/anna". Kept here until one shared form of it exists.
    /// </summary>
    public static string RedactHome(string text, string? home)
    {
        home = home?.TrimEnd('/', '\\');
        if (string.IsNullOrEmpty(home))
        {
            return text;
        }

        var result = new StringBuilder(text.Length);
        var from = 0;
        for (var at = text.IndexOf(home, StringComparison.Ordinal); at >= 0; at = text.IndexOf(home, at + 1, StringComparison.Ordinal))
        {
            var end = at + home.Length;
            if (at < from || end < text.Length && IsNameCharacter(text[end]))
            {
                continue;
            }

            result.Append(text, from, at - from).Append('~');
            from = end;
        }

        return result.Append(text, from, text.Length - from).ToString();
    }

    /// <summary>Writes the report for the exception; its path, or none where it could not be written.</summary>
    public static string? Write(string dataFolder, Exception exception, string logPath, DateTime utcTime)
    {
        try
        {
            var folder = Path.Combine(dataFolder, FOLDER);
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
            }
            else
            {
                Directory.CreateDirectory(folder, PRIVATE_FOLDER);
            }

            var name = $"crash-{utcTime.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}.txt";
            var path = Path.Combine(folder, name);
            WritePrivate(path, Compose(exception, Program.Version, utcTime, LogTail(logPath, LOG_TAIL_LINES), Home()));
            WritePrivate(Path.Combine(folder, UNREAD_FILE), name);
            return path;
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The report a crash left since the last start told of one, or none; it is told of once.</summary>
    public static string? TakeUnread(string dataFolder)
    {
        var folder = Path.Combine(dataFolder, FOLDER);
        var marker = Path.Combine(folder, UNREAD_FILE);
        try
        {
            if (!File.Exists(marker))
            {
                return null;
            }

            var name = Path.GetFileName(File.ReadAllText(marker).Trim());
            File.Delete(marker);
            var path = Path.Combine(folder, name);
            return File.Exists(path) ? path : null;
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The last lines of a log file, from its end only.</summary>
    public static IReadOnlyList<string> LogTail(string path, int lines)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var start = Math.Max(0, stream.Length - LOG_TAIL_BYTES);
            stream.Seek(start, SeekOrigin.Begin);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            var all = reader.ReadToEnd().Split('\n').Select(line => line.TrimEnd('\r')).ToList();
            // A read from the middle of the file starts in the middle of a line.
            if (start > 0)
            {
                all.RemoveAt(0);
            }

            if (all.Count > 0 && all[^1].Length == 0)
            {
                all.RemoveAt(all.Count - 1);
            }

            return all.Skip(Math.Max(0, all.Count - lines)).ToList();
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
            return Array.Empty<string>();
        }
    }

    /// <summary>The home folder, as a report hides it.</summary>
    public static string? Home()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return home.Length > 0 ? home : null;
    }

    private static bool IsNameCharacter(char character) => char.IsLetterOrDigit(character) || character is '.' or '_' or '-';

    private static void WritePrivate(string path, string text)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = PRIVATE_FILE;
        }

        using (var stream = new FileStream(path, options))
        {
            stream.Write(Encoding.UTF8.GetBytes(text));
        }

        // A file that was there before keeps its mode on being written again.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, PRIVATE_FILE);
        }
    }
}
