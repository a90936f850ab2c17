namespace Concentric.Engine;

/// <summary>Waits while the predicate returns true.</summary>
public sealed class WaitWhile(Func<bool> predicate) : CustomWait
{
    public override bool KeepWaiting => predicate();
}
