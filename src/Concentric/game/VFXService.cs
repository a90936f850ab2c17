using Concentric.Core;

namespace Concentric.Game;

/// <summary>Shows the ring-removal effects.</summary>
[InjectionAlias(typeof(IVFXService))]
public class VFXService : Service, IVFXService
{
}
