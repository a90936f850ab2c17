/*
 * Adds typed data to an operation result, reachable as T or through the untyped base methods.
 */
namespace Concentric.Core;

/// <summary>An operation result that also carries data of one type.</summary>
public class OperationResult<T> : OperationResult
{
    public T? Data { get; set; }

    public override object? GetData() => Data;

    public override void SetData(object? data)
    {
        // With T as int, a string throws here and Data keeps its old value.
        if (data is not null and not T)
        {
            throw new ArgumentException($"Data of type '{data.GetType().FullName}' is not a '{typeof(T).FullName}'.", nameof(data));
        }

        Data = (T?)data;
    }

    public override void Reset()
    {
        base.Reset();
        Data = default;
    }
}
