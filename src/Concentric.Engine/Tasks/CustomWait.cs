namespace Concentric.Engine;

/// <summary>
/// A wait that a stepwise task yields on. It is checked when yielded and then once per frame; the task
/// resumes on the first check at which <see cref="KeepWaiting"/> is false.
/// </summary>
public abstract class CustomWait
{
    public abstract bool KeepWaiting { get; }
}
