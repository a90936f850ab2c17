namespace Concentric.Engine;

/// <summary>
/// One line of the platform log. An entry made from an error carries it.
/// <para>
/// The text of an entry handed to a sink or a listener may sit in a buffer that the next line reuses, so
/// that a line costs no garbage when no one keeps it. Whoever keeps an entry past the call keeps
/// <see cref="Kept"/> (or <see cref="Message"/>), never the entry itself.
/// </para>
/// </summary>
public readonly struct LogEntry
{
    public LogEntry(LogLevel level, string message, Exception? exception, long frame, DateTime utcTime)
        : this(level, message.AsMemory(), exception, frame, utcTime)
    {
    }

    public LogEntry(LogLevel level, ReadOnlyMemory<char> text, Exception? exception, long frame, DateTime utcTime)
    {
        Level = level;
        Text = text;
        Exception = exception;
        Frame = frame;
        UtcTime = utcTime;
    }

    public LogLevel Level { get; }

    /// <summary>The message without a copy; valid only while the entry is being written.</summary>
    public ReadOnlyMemory<char> Text { get; }

    /// <summary>The message as a string; made from a reused buffer on each call, so read it once.</summary>
    public string Message => Text.ToString();

    public Exception? Exception { get; }

    public long Frame { get; }

    public DateTime UtcTime { get; }

    /// <summary>The same entry with a text of its own, safe to keep.</summary>
    public LogEntry Kept => new(Level, Message, Exception, Frame, UtcTime);

    public override string ToString() =>
        Exception == null ? $"[{LevelTag(Level)}] {Text.Span}" : $"[{LevelTag(Level)}] {Text.Span}{Environment.NewLine}{Exception}";

    /// <summary>The line as <see cref="ToString"/> gives it, written into <paramref name="line"/> (grown when short).</summary>
    public int Format(ref char[] line, bool withTimestamp)
    {
        var tag = LevelTag(Level);
        var needed = (withTimestamp ? TIMESTAMP_LENGTH : 0) + tag.Length + 3 + Text.Length;
        if (line.Length < needed)
        {
            line = new char[Math.Max(needed, line.Length * 2)];
        }

        var length = 0;
        if (withTimestamp)
        {
            UtcTime.TryFormat(line, out length, TIMESTAMP_FORMAT, System.Globalization.CultureInfo.InvariantCulture);
        }

        line[length++] = '[';
        tag.CopyTo(line.AsSpan(length));
        length += tag.Length;
        line[length++] = ']';
        line[length++] = ' ';
        Text.Span.CopyTo(line.AsSpan(length));
        return length + Text.Length;
    }

    public static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        _ => "INFO",
    };

    private const string TIMESTAMP_FORMAT = "yyyy-MM-dd'T'HH:mm:ss.fff'Z' ";
    private const int TIMESTAMP_LENGTH = 25;
}
