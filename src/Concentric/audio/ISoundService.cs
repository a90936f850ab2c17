using Concentric.Core;

namespace Concentric.Audio;

public interface ISoundService : IService
{
}
