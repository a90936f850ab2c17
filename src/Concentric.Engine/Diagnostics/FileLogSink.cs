using System.Globalization;
using System.Text;

namespace Concentric.Engine;

/// <summary>
/// Appends the log to a file in the data folder. The previous run's log is kept beside it, and so is the
/// first part of a run whose log reaches the cap: the two files stay bounded however long the game runs.
/// A file that cannot be written turns the sink off rather than the game.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly string _dataFolder = "";
    private StreamWriter? _writer;
    private char[] _line = new char[256];
    private long _written;

    /// <param name="dataFolder">The folder whose files the log may reach through links; the log's own folder when none is given.</param>
    /// <param name="maxBytes">The size at which the log is set aside as the previous one.</param>
    public FileLogSink(string path, string? dataFolder = null, long maxBytes = FileRotation.DEFAULT_MAX_BYTES)
    {
        Path = path;
        MaxBytes = maxBytes;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
            _dataFolder = dataFolder ?? folder;
            DataFile.CreateFolder(_dataFolder, folder);

            // A pipe in the log's place would block the copy, and a link out of the data folder would take it elsewhere.
            var previous = FileRotation.PreviousPath(path);
            if (DataFile.Prepare(_dataFolder, path) == null && DataFile.KindOf(path) != FileKind.Missing && DataFile.Prepare(_dataFolder, previous) == null
                && !FileRotation.Rotate(path, out _))
            {
                // Moved aside whole as a rule; copied where something holds it and the move fails.
                File.Copy(path, previous, overwrite: true);
                if (!OperatingSystem.IsWindows())
                {
                    File.SetUnixFileMode(previous, DataFile.PRIVATE_FILE);
                }
            }

            Open();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[WARN] Log file '{path}' cannot be written: {exception.Message}");
            _writer = null;
        }
    }

    public string Path { get; }

    public long MaxBytes { get; }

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
                _written += Encoding.UTF8.GetByteCount(_line.AsSpan(0, length)) + Environment.NewLine.Length;
            }
            else
            {
                var text = entry.UtcTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z' ", CultureInfo.InvariantCulture) + entry;
                _writer.WriteLine(text);
                _written += Encoding.UTF8.GetByteCount(text) + Environment.NewLine.Length;
            }

            if (_written >= MaxBytes)
            {
                _writer.Dispose();
                _writer = null;
                if (FileRotation.Rotate(Path, out var problem))
                {
                    Open();
                }
                else
                {
                    Console.Error.WriteLine($"[WARN] Log file '{Path}' is full and cannot be set aside ({problem}); the log goes on in the console only.");
                }
            }
        }
        catch (Exception exception) when (exception is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            _writer = null;
        }
    }

    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }

    private void Open()
    {
        var stream = DataFile.Open(_dataFolder, Path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        _written = 0;
    }
}
