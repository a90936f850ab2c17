using System.Globalization;
using System.Text;

namespace Concentric.Engine;

/// <summary>
/// Appends the log to a file in the data folder. The previous run's log is kept beside it. A file that
/// cannot be written turns the sink off rather than the game.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private StreamWriter? _writer;
    private char[] _line = new char[256];

    /// <param name="dataFolder">The folder whose files the log may reach through links; the log's own folder when none is given.</param>
    public FileLogSink(string path, string? dataFolder = null)
    {
        Path = path;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
            dataFolder ??= folder;
            DataFile.CreateFolder(dataFolder, folder);

            // A pipe in the log's place would block the copy, and a link out of the data folder would take it elsewhere.
            var previous = path + ".prev";
            if (DataFile.Prepare(dataFolder, path) == null && DataFile.KindOf(path) != FileKind.Missing && DataFile.Prepare(dataFolder, previous) == null)
            {
                File.Copy(path, previous, overwrite: true);
                if (!OperatingSystem.IsWindows())
                {
                    File.SetUnixFileMode(previous, DataFile.PRIVATE_FILE);
                }
            }

            var stream = DataFile.Open(dataFolder, path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
            _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[WARN] Log file '{path}' cannot be written: {exception.Message}");
            _writer = null;
        }
    }

    public string Path { get; }

    public bool IsOpen => _writer != null;

    public void Write(in LogEntry entry)
    {
        if (_writer == null)
        {
            return;
        }

        try
        {
            // One write per line: with the writer flushing itself, every write is a call to the system.
            if (entry.Exception == null)
            {
                var length = entry.Format(ref _line, withTimestamp: true);
                _writer.WriteLine(_line.AsSpan(0, length));
            }
            else
            {
                _writer.WriteLine(entry.UtcTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z' ", CultureInfo.InvariantCulture) + entry);
            }
        }
        catch (Exception exception) when (exception is IOException or ObjectDisposedException)
        {
            _writer = null;
        }
    }

    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }
}
