using Concentric.Engine;

namespace Concentric.Core;

/// <summary>Keeps waiting while any of the services reports another status.</summary>
public sealed class VerifyServiceStatus(ServiceStatus status, IEnumerable<IService> services) : CustomWait
{
    public override bool KeepWaiting => services.Any(service => service.GetStatus() != status);
}
