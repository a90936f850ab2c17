using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Concentric.Engine;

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

        return HomeFolder.Redact(text.ToString(), home);
    }

    /// <summary>Writes the report for the exception; its path, or none where it could not be written.</summary>
    public static string? Write(string dataFolder, Exception exception, string logPath, DateTime utcTime)
    {
        try
        {
            var folder = Path.Combine(dataFolder, FOLDER);
            DataFile.CreateFolder(dataFolder, folder);

            var name = $"crash-{utcTime.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}.txt";
            var path = Path.Combine(folder, name);
            DataFile.WriteAtomically(dataFolder, path, Encoding.UTF8.GetBytes(Compose(exception, Program.Version, utcTime, LogTail(dataFolder, logPath, LOG_TAIL_LINES), HomeFolder.Path)));
            DataFile.WriteAtomically(dataFolder, Path.Combine(folder, UNREAD_FILE), Encoding.UTF8.GetBytes(name));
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
            // A short name; what is not a small regular file is no marker of ours.
            if (!DataFile.TryRead(dataFolder, marker, 1024, out var bytes, out _))
            {
                return null;
            }

            var name = Path.GetFileName(Encoding.UTF8.GetString(bytes).Trim());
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
    public static IReadOnlyList<string> LogTail(string dataFolder, string path, int lines)
    {
        try
        {
            using var stream = DataFile.Open(dataFolder, path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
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
}
