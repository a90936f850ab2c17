namespace Concentric.Engine;

/// <summary>Waits until the predicate returns true.</summary>
public sealed class WaitUntil(Func<bool> predicate) : CustomWait
{
    public override bool KeepWaiting => !predicate();
}
