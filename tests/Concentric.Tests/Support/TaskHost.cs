using Concentric.Engine;

namespace Concentric.Tests.Support;

/// <summary>An empty component to run tasks and timed calls on.</summary>
public sealed class TaskHost : Component
{
    public int Calls { get; private set; }

    public void Count() => Calls++;
}
