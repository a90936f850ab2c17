using Concentric.Core;

namespace Concentric.Game;

/// <summary>The ring-removal effects: the names of the templates of the line beam, the burst and the special burst.</summary>
public class VFXSettings : ISettings
{
    public string RemovedRingsFlowVFX = "RemovedRingsFlowVFX";

    public string RemovedRingVFX = "RemovedRingVFX";

    public string RemovedSpecialRingVFX = "RemovedSpecialRingVFX";
}
