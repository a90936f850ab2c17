namespace Concentric.Engine;

/// <summary>Keeps every entry in memory so that tests can read the log.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(in LogEntry entry) => _entries.Add(entry.Kept);

    public bool Contains(string text, LogLevel? level = null) =>
        _entries.Exists(entry => entry.Message.Contains(text, StringComparison.Ordinal) && (level == null || entry.Level == level));

    public IEnumerable<string> Messages(LogLevel? level = null) =>
        _entries.Where(entry => level == null || entry.Level == level).Select(entry => entry.Message);

    public void Clear() => _entries.Clear();
}
