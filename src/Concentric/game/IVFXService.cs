using Concentric.Core;

namespace Concentric.Game;

public interface IVFXService : IService
{
    /// <summary>Beams along the removed lines and bursts on the emptied holders; special for the Hammer.</summary>
    void ShowRemovedRingsVFX(RemovedRingsInfo removedRingsInfo, bool special);
}
