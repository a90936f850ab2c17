/*
 * Contract for triggering vibration at three strengths, without arguments or results.
 */
using Concentric.Core;

namespace Concentric.Audio;

public interface IVibrationService : IService
{
    void VibrateLight();

    void VibrateMedium();

    void VibrateHeavy();
}
