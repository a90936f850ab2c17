using Concentric.Engine;

namespace Concentric.Core;

/// <summary>Keeps waiting while any of the subsystems reports another status.</summary>
public sealed class VerifySubsystemStatus(SubsystemStatus status, IEnumerable<ISubsystem> subsystems) : CustomWait
{
    public override bool KeepWaiting => subsystems.Any(subsystem => subsystem.GetStatus() != status);
}
