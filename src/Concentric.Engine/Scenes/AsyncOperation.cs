namespace Concentric.Engine;

/// <summary>Work that finishes on a later frame, such as a scene load; a task can yield on it.</summary>
public sealed class AsyncOperation : CustomWait
{
    public bool IsDone { get; private set; }

    public float Progress { get; private set; }

    public override bool KeepWaiting => !IsDone;

    public event Action<AsyncOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
