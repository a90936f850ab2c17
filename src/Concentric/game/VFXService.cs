using Concentric.Core;

namespace Concentric.Game;

/// <summary>Shows the ring-removal effects. The effect templates are not built yet, so nothing is shown.</summary>
[InjectionAlias(typeof(IVFXService))]
public class VFXService : Service, IVFXService
{
    public void ShowRemovedRingsVFX(RemovedRingsInfo removedRingsInfo, bool special)
    {
    }
}
