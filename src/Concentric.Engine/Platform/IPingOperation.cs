namespace Concentric.Engine;

/// <summary>A ping in flight; polled once per frame.</summary>
public interface IPingOperation
{
    bool IsDone { get; }
}
