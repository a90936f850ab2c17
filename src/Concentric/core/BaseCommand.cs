namespace Concentric.Core;

/// <summary>A unit of asynchronous work that reports completion with a success flag.</summary>
public class BaseCommand
{
    public event Action<bool>? Complete;

    public virtual void Execute()
    {
    }

    public void DispatchComplete(bool success) => Complete?.Invoke(success);
}
