using System.Globalization;

namespace Concentric.Engine;

/// <summary>The running engine's log; falls back to the console when no engine runs.</summary>
public static class Log
{
    private static readonly ConsoleLogSink _fallback = new();

    public static void Info(string message) => Write(LogLevel.Info, message, null);

    public static void Warning(string message) => Write(LogLevel.Warning, message, null);

    public static void Error(string message) => Write(LogLevel.Error, message, null);

    public static void Info(string format, params object?[] args) => Write(LogLevel.Info, Format(format, args), null);

    public static void Warning(string format, params object?[] args) => Write(LogLevel.Warning, Format(format, args), null);

    public static void Error(string format, params object?[] args) => Write(LogLevel.Error, Format(format, args), null);

    /// <summary>An error raised and not handled: written at error level with the error attached.</summary>
    public static void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Error, context == null ? $"{exception.GetType().Name}: {exception.Message}" : $"{context}: {exception.GetType().Name}: {exception.Message}", exception);

    public static void Write(LogLevel level, string message, Exception? exception) =>
        Write(level, message.AsMemory(), exception);

    /// <summary>Writes a line whose text the caller may reuse once this returns.</summary>
    public static void Write(LogLevel level, ReadOnlyMemory<char> text, Exception? exception)
    {
        var hub = EngineRuntime.Current?.Log;
        if (hub != null)
        {
            hub.Write(level, text, exception);
        }
        else
        {
            _fallback.Write(new LogEntry(level, text, exception, 0, DateTime.UtcNow));
        }
    }

    private static string Format(string format, object?[] args) =>
        args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args);
}
