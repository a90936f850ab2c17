using Concentric.Core;

namespace Concentric.Audio;

public interface IVibrationService : IService
{
}
