/*
 * Lets callers read an operation's error, success and untyped data alike.
 */
namespace Concentric.Core;

public interface IOperationResult
{
    Exception? Error { get; set; }

    bool Success { get; }

    object? GetData();

    void Reset();

    void SetData(object? data);
}
