namespace Concentric.Engine;

/// <summary>Info to standard output, warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    // The engine-less fallback writes from any thread.
    [ThreadStatic]
    private static char[]? _threadLine;

    public void Write(in LogEntry entry)
    {
        var writer = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
        if (entry.Exception != null)
        {
            writer.WriteLine(entry.ToString());
            return;
        }

        var line = _threadLine ?? new char[256];
        var length = entry.Format(ref line, withTimestamp: false);
        _threadLine = line;
        writer.WriteLine(line.AsSpan(0, length));
    }
}
