using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Concentric.Engine;

namespace Concentric.Integration;

/// <summary>
/// A local SDK's outbox: reported events wait in a buffer and are appended to a JSON-lines file when
/// flushed. A write that fails keeps the lines for the next flush. A file at its cap, an older build's
/// among them, becomes the previous file before the next lines are written, so the two stay bounded.
/// </summary>
public sealed class EventJournal
{
    /// <summary>A stalled outbox must not grow without bound.</summary>
    public const int MAX_BUFFERED = 5000;

    private readonly List<byte[]> _buffer = new();
    private readonly ArrayBufferWriter<byte> _json = new(512);
    private Utf8JsonWriter? _writer;
    private bool _warnedWrite;
    private bool _folderMade;
    private FileStream? _file;
    private bool _warnedRotation;

    /// <param name="dataFolder">The folder whose files the journal may reach through links; the journal's own folder when none is given.</param>
    /// <param name="maxBytes">The size at which the file is set aside as the previous one.</param>
    public EventJournal(string path, string? dataFolder = null, long maxBytes = FileRotation.DEFAULT_MAX_BYTES)
    {
        Path = path;
        DataFolder = dataFolder ?? System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
        MaxBytes = maxBytes;
    }

    public string Path { get; }

    public string DataFolder { get; }

    public long MaxBytes { get; }

    public int Buffered => _buffer.Count;

    public void Add(string name, IEnumerable<KeyValuePair<string, object?>> parameters, int session, string? profile)
    {
        // One writer and one buffer serve every event; only the finished line is kept.
        _json.ResetWrittenCount();
        var writer = _writer ??= new Utf8JsonWriter(_json);
        writer.Reset(_json);
        {
            writer.WriteStartObject();
            writer.WriteString("event", name);
            writer.WriteStartObject("params");
            foreach (var (key, value) in parameters)
            {
                writer.WriteStartObject(key);
                WriteValue(writer, value);
                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.WriteString("timestamp", Time.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            writer.WriteNumber("session", session);
            if (profile != null)
            {
                writer.WriteString("profile", profile);
            }

            writer.WriteEndObject();
            writer.Flush();
        }

        if (_buffer.Count >= MAX_BUFFERED)
        {
            _buffer.RemoveAt(0);
            Log.Warning($"Analytics outbox '{System.IO.Path.GetFileName(Path)}' is full; the oldest event was dropped.");
        }

        _buffer.Add(_json.WrittenSpan.ToArray());
    }

    /// <summary>
    /// Appends the buffered lines to the file. With <paramref name="keepOpen"/> the file stays open for the next
    /// flush, for an outbox that sends its events one by one; <see cref="Close"/> lets it go.
    /// </summary>
    public void Flush(bool keepOpen = false)
    {
        if (_buffer.Count == 0)
        {
            if (!keepOpen)
            {
                Close();
            }

            return;
        }

        try
        {
            // A file removed while held open would swallow every later line unseen: start it anew.
            if (_file != null && !File.Exists(Path))
            {
                Close();
                _folderMade = false;
            }

            // Events sent at once flush one by one, so the folder is made once, and again only after a failure.
            if (!_folderMade)
            {
                DataFile.CreateFolder(DataFolder, System.IO.Path.GetDirectoryName(Path)!);
                _folderMade = true;
            }

            // The lines go out in one write, without the stream's own buffers.
            var length = 0;
            foreach (var line in _buffer)
            {
                length += line.Length + 1;
            }

            var bytes = ArrayPool<byte>.Shared.Rent(length);
            try
            {
                var at = 0;
                foreach (var line in _buffer)
                {
                    line.CopyTo(bytes, at);
                    at += line.Length;
                    bytes[at++] = (byte)'\n';
                }

                // A full file is set aside at the first write after it filled, in this run or an earlier one.
                if ((_file?.Length ?? FileRotation.Length(Path)) >= MaxBytes)
                {
                    Close();
                    if (!FileRotation.Rotate(Path, out var problem) && !_warnedRotation)
                    {
                        Log.Warning($"Analytics journal '{Path}' is full and cannot be set aside ({problem}); it goes on growing.");
                        _warnedRotation = true;
                    }
                }

                _file ??= DataFile.Open(DataFolder, Path, FileMode.Append, FileAccess.Write, FileShare.Read | FileShare.Delete);
                _file.Write(bytes, 0, length);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(bytes);
                if (!keepOpen)
                {
                    Close();
                }
            }

            _buffer.Clear();
            _warnedWrite = false;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Close();
            _folderMade = false;
            if (!_warnedWrite)
            {
                Log.Warning($"Analytics events could not be written to '{Path}' ({exception.Message}); they are kept for the next try.");
                _warnedWrite = true;
            }
        }
    }

    /// <summary>Forgets the lines that wait to be written.</summary>
    public void Drop() => _buffer.Clear();

    public void Close()
    {
        _file?.Dispose();
        _file = null;
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case bool flag:
                writer.WriteString("kind", "bool");
                writer.WriteBoolean("value", flag);
                break;
            case int or long or short or byte or uint:
                writer.WriteString("kind", "int");
                writer.WriteNumber("value", Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case float or double:
                var number = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                writer.WriteString("kind", "float");
                if (double.IsFinite(number))
                {
                    writer.WriteNumber("value", number);
                }
                else
                {
                    writer.WriteString("value", number.ToString(CultureInfo.InvariantCulture));
                }

                break;
            case null:
                writer.WriteString("kind", "null");
                writer.WriteNull("value");
                break;
            default:
                writer.WriteString("kind", "string");
                writer.WriteString("value", Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}
