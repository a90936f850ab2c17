using System.Globalization;
using System.Text;
using System.Text.Json;
using Concentric.Engine;

namespace Concentric.Integration;

/// <summary>
/// A local SDK's outbox: reported events wait in a buffer and are appended to a JSON-lines file when
/// flushed. A write that fails keeps the lines for the next flush.
/// </summary>
public sealed class EventJournal
{
    /// <summary>A stalled outbox must not grow without bound.</summary>
    public const int MAX_BUFFERED = 5000;

    private readonly List<string> _buffer = new();
    private bool _warnedWrite;

    public EventJournal(string path)
    {
        Path = path;
    }

    public string Path { get; }

    public int Buffered => _buffer.Count;

    public void Add(string name, IEnumerable<KeyValuePair<string, object?>> parameters, int session, string? profile)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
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
        }

        if (_buffer.Count >= MAX_BUFFERED)
        {
            _buffer.RemoveAt(0);
            Log.Warning($"Analytics outbox '{System.IO.Path.GetFileName(Path)}' is full; the oldest event was dropped.");
        }

        _buffer.Add(Encoding.UTF8.GetString(stream.ToArray()));
    }

    public void Flush()
    {
        if (_buffer.Count == 0)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            using var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
            using var writer = new StreamWriter(file, new UTF8Encoding(false));
            foreach (var line in _buffer)
            {
                writer.Write(line);
                writer.Write('\n');
            }

            writer.Flush();
            _buffer.Clear();
            _warnedWrite = false;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            if (!_warnedWrite)
            {
                Log.Warning($"Analytics events could not be written to '{Path}' ({exception.Message}); they are kept for the next try.");
                _warnedWrite = true;
            }
        }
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
