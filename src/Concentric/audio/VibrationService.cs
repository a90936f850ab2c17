using Concentric.Core;

namespace Concentric.Audio;

/// <summary>Short haptic impacts.</summary>
[InjectionAlias(typeof(IVibrationService))]
public class VibrationService : Service, IVibrationService
{
}
