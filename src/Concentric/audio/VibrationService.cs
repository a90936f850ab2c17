using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;

namespace Concentric.Audio;

/// <summary>
/// Short haptic impacts, played only while the player's vibration option is on; read at every request, so
/// a change of the option takes effect at once. Where the platform can only show an impact as motion on the
/// screen, a player who asked for reduced motion gets none.
/// </summary>
[InjectionAlias(typeof(IVibrationService))]
public class VibrationService : Service, IVibrationService
{
    [Inject] private IGameOptionsService _gameOptionsService = null!;

    public void VibrateLight() => Play(HapticImpact.Light);

    public void VibrateMedium() => Play(HapticImpact.Medium);

    public void VibrateHeavy() => Play(HapticImpact.Heavy);

    private void Play(HapticImpact impact)
    {
        if (!_gameOptionsService.Vibration)
        {
            return;
        }

        var haptics = Runtime.Platform.Haptics;
        if (haptics.ShowsAsMotion && _gameOptionsService.ReducedMotion)
        {
            return;
        }

        haptics.Play(impact);
    }
}
