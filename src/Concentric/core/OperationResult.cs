namespace Concentric.Core;

/// <summary>The outcome of an operation: successful exactly when it carries no error.</summary>
public class OperationResult : IOperationResult
{
    public Exception? Error { get; set; }

    public bool Success => Error == null;

    public virtual object? GetData() => null;

    public virtual void Reset() => Error = null;

    public virtual void SetData(object? data)
    {
    }
}
