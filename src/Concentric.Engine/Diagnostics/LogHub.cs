namespace Concentric.Engine;

/// <summary>
/// The platform log: every entry goes to each sink in turn. One entry is written at a time, so that
/// the desktop host's workers may log while the window opens.
/// </summary>
public sealed class LogHub
{
    private readonly List<ILogSink> _sinks = new();
    private readonly Lock _gate = new();
    private readonly Func<long> _frame;
    private readonly Func<DateTime> _now;
    private bool _writing;

    public LogHub(Func<long> frame, Func<DateTime> now)
    {
        _frame = frame;
        _now = now;
    }

    public IReadOnlyList<ILogSink> Sinks => _sinks;

    /// <summary>Raised after an entry was written; subscribers must not throw, and keep <see cref="LogEntry.Kept"/> if anything.</summary>
    public event Action<LogEntry>? EntryWritten;

    public void AddSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks.Add(sink);
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks.Remove(sink);
        }
    }

    public void Write(LogLevel level, string message, Exception? exception = null) =>
        Write(level, message.AsMemory(), exception);

    /// <summary>Writes a line whose text the caller may reuse once this returns.</summary>
    public void Write(LogLevel level, ReadOnlyMemory<char> text, Exception? exception = null)
    {
        lock (_gate)
        {
            var entry = new LogEntry(level, text, exception, _frame(), _now());
            foreach (var sink in _sinks)
            {
                sink.Write(entry);
            }

            // A listener that logs must not recurse forever.
            if (_writing)
            {
                return;
            }

            _writing = true;
            try
            {
                EntryWritten?.Invoke(entry);
            }
            finally
            {
                _writing = false;
            }
        }
    }
}
