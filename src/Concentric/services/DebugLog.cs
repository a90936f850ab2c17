using Concentric.Engine;

namespace Concentric.Services;

/// <summary>The last lines of the game's log, kept for the console and the bug report.</summary>
public sealed class DebugLog
{
    public const int CAPACITY = 2000;

    private readonly Queue<DebugLogEntry> _entries = new();

    public event Action? Changed;

    public IReadOnlyCollection<DebugLogEntry> Entries => _entries;

    public void Add(in LogEntry entry)
    {
        var kind = entry.Exception != null ? DebugLogEntry.EXCEPTION
            : entry.Level switch
            {
                LogLevel.Error => DebugLogEntry.ERROR,
                LogLevel.Warning => DebugLogEntry.WARNING,
                _ => DebugLogEntry.LOG,
            };
        Add(new DebugLogEntry(kind, entry.Message, entry.Exception?.ToString() ?? ""));
    }

    public void Add(DebugLogEntry entry)
    {
        if (_entries.Count == CAPACITY)
        {
            _entries.Dequeue();
        }

        _entries.Enqueue(entry);
        Changed?.Invoke();
    }

    public void Clear()
    {
        _entries.Clear();
        Changed?.Invoke();
    }
}
