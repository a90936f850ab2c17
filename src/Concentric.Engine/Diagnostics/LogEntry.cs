namespace Concentric.Engine;

/// <summary>One line of the platform log. An entry made from an error carries it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception, long Frame, DateTime UtcTime)
{
    public override string ToString() =>
        Exception == null ? $"[{LevelTag(Level)}] {Message}" : $"[{LevelTag(Level)}] {Message}{Environment.NewLine}{Exception}";

    public static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        _ => "INFO",
    };
}
