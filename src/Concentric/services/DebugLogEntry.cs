namespace Concentric.Services;

/// <summary>One line of the console's log: its kind ("Log", "Warning", "Error" or "Exception"), the message and, where there is one, the stack trace.</summary>
public sealed record DebugLogEntry(string Kind, string Message, string StackTrace)
{
    public const string LOG = "Log";
    public const string WARNING = "Warning";
    public const string ERROR = "Error";
    public const string EXCEPTION = "Exception";

    public bool IsErrorOrException => Kind is ERROR or EXCEPTION;
}
