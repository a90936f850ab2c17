using Concentric.Core;

namespace Concentric.Audio;

/// <summary>Short haptic impacts. No haptics backend is attached yet, so nothing plays.</summary>
[InjectionAlias(typeof(IVibrationService))]
public class VibrationService : Service, IVibrationService
{
    public void VibrateLight()
    {
    }

    public void VibrateMedium()
    {
    }

    public void VibrateHeavy()
    {
    }
}
