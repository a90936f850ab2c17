using System.Collections;

namespace Concentric.Engine;

/// <summary>A running stepwise task. Ids grow for the whole run and are never reused.</summary>
public sealed class TaskHandle
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal TaskHandle(long id, Component owner)
    {
        Id = id;
        Owner = owner;
    }

    public long Id { get; }

    public Component Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    internal object? Wait { get; set; }

    internal long WaitFrame { get; set; }

    internal double Deadline { get; set; }

    internal bool InQueue { get; set; }
}
