using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace Concentric.Engine;

/// <summary>
/// Builds a log line in a buffer of the calling thread and writes it, so that a line costs no garbage
/// unless a sink keeps it. The arguments are formatted as <see cref="string.Format(IFormatProvider, string, object[])"/>
/// formats them with the invariant culture, without boxing.
/// </summary>
public static class LogLine
{
    private const int FIRST_BUFFER = 256;
    // A buffer grown for one huge line is not kept for the rest of the run.
    private const int KEPT_BUFFER = 16 * 1024;
    // Formats are literals in practice; one made at run time is parsed each time rather than kept for good.
    private const int KEPT_FORMATS = 1024;

    private static readonly ConcurrentDictionary<string, CompositeFormat> _formats = new(StringComparer.Ordinal);

    [ThreadStatic]
    private static char[]? _threadBuffer;

    public static void Write(LogLevel level, string prefix, string message)
    {
        var buffer = Rent(prefix.Length + message.Length);
        try
        {
            prefix.CopyTo(buffer);
            message.CopyTo(buffer.AsSpan(prefix.Length));
            Log.Write(level, buffer.AsMemory(0, prefix.Length + message.Length), null);
        }
        finally
        {
            Return(buffer);
        }
    }

    public static void Write<T0>(LogLevel level, string prefix, string format, T0 arg0)
    {
        var parsed = Parse(format);
        var buffer = Rent(prefix.Length + format.Length);
        try
        {
            int written;
            while (!Start(buffer, prefix).TryWrite(CultureInfo.InvariantCulture, parsed, out written, arg0))
            {
                buffer = new char[buffer.Length * 2];
            }

            Log.Write(level, buffer.AsMemory(0, prefix.Length + written), null);
        }
        finally
        {
            Return(buffer);
        }
    }

    public static void Write<T0, T1>(LogLevel level, string prefix, string format, T0 arg0, T1 arg1)
    {
        var parsed = Parse(format);
        var buffer = Rent(prefix.Length + format.Length);
        try
        {
            int written;
            while (!Start(buffer, prefix).TryWrite(CultureInfo.InvariantCulture, parsed, out written, arg0, arg1))
            {
                buffer = new char[buffer.Length * 2];
            }

            Log.Write(level, buffer.AsMemory(0, prefix.Length + written), null);
        }
        finally
        {
            Return(buffer);
        }
    }

    public static void Write<T0, T1, T2>(LogLevel level, string prefix, string format, T0 arg0, T1 arg1, T2 arg2)
    {
        var parsed = Parse(format);
        var buffer = Rent(prefix.Length + format.Length);
        try
        {
            int written;
            while (!Start(buffer, prefix).TryWrite(CultureInfo.InvariantCulture, parsed, out written, arg0, arg1, arg2))
            {
                buffer = new char[buffer.Length * 2];
            }

            Log.Write(level, buffer.AsMemory(0, prefix.Length + written), null);
        }
        finally
        {
            Return(buffer);
        }
    }

    private static Span<char> Start(char[] buffer, string prefix)
    {
        prefix.CopyTo(buffer);
        return buffer.AsSpan(prefix.Length);
    }

    private static CompositeFormat Parse(string format)
    {
        if (_formats.TryGetValue(format, out var parsed))
        {
            return parsed;
        }

        parsed = CompositeFormat.Parse(format);
        if (_formats.Count < KEPT_FORMATS)
        {
            _formats.TryAdd(format, parsed);
        }

        return parsed;
    }

    // A line logged while another is written on the same thread (a sink that logs) gets a buffer of its own.
    private static char[] Rent(int least)
    {
        var buffer = _threadBuffer;
        _threadBuffer = null;
        if (buffer == null || buffer.Length < least + 1)
        {
            buffer = new char[Math.Max(FIRST_BUFFER, least * 2)];
        }

        return buffer;
    }

    private static void Return(char[] buffer)
    {
        if (buffer.Length <= KEPT_BUFFER)
        {
            _threadBuffer = buffer;
        }
    }
}
