using Concentric.Core;

namespace Concentric.Audio;

public interface IMusicService : IService
{
}
